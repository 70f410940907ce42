/*
 * Maps a payment log onto typed properties, all read from the log's data because no field is
 * indexed.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PriceProvider;

/// <summary>The <c>Paid(uint8,uint256,uint256,address)</c> event.</summary>
public partial class PaidEventDTO : PaidEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>Paid</c> event.</summary>
[Event("Paid")]
public class PaidEventDTOBase : IEventDTO
{
    [Parameter("uint8", "token", 1, false)]
    public virtual byte Token { get; set; }

    [Parameter("uint256", "usdcPrice", 2, false)]
    public virtual BigInteger UsdcPrice { get; set; }

    /// <summary>
    /// This and usdcPrice are both uint256, so exchanging their order numbers would swap the two
    /// amounts without a decoding error.
    /// </summary>
    [Parameter("uint256", "targetTokenPrice", 3, false)]
    public virtual BigInteger TargetTokenPrice { get; set; }

    [Parameter("address", "customer", 4, false)]
    public virtual string Customer { get; set; } = string.Empty;
}
