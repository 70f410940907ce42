/*
 * Carries a collection, a token count and a receiving address to reserveItems; the descriptor
 * declares no return type.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>reserveItems(uint256,uint256,address)</c> call.</summary>
public partial class ReserveItemsFunction : ReserveItemsFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>reserveItems</c>.</summary>
[Function("reserveItems")]
public class ReserveItemsFunctionBase : FunctionMessage
{
    [Parameter("uint256", "collection", 1)]
    public virtual BigInteger Collection { get; set; }

    [Parameter("uint256", "numberOfTokens", 2)]
    public virtual BigInteger NumberOfTokens { get; set; }

    /// <summary>
    /// The third argument inside the call data, not the contract address that the transaction
    /// itself is sent to.
    /// </summary>
    [Parameter("address", "to", 3)]
    public virtual string To { get; set; } = string.Empty;
}
