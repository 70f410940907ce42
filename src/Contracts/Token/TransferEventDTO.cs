/*
 * Maps an ERC-20 transfer log onto typed properties, taking both addresses from topics and the
 * amount from the data.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>The <c>Transfer(address,address,uint256)</c> event.</summary>
public partial class TransferEventDTO : TransferEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>Transfer</c> event.</summary>
[Event("Transfer")]
public class TransferEventDTOBase : IEventDTO
{
    /// <summary>
    /// Indexed, so logs can be filtered by it; by ERC-20 convention the zero address here signals
    /// minting.
    /// </summary>
    [Parameter("address", "from", 1, true)]
    public virtual string From { get; set; } = string.Empty;

    [Parameter("address", "to", 2, true)]
    public virtual string To { get; set; } = string.Empty;

    [Parameter("uint256", "value", 3, false)]
    public virtual BigInteger Value { get; set; }
}
