/*
 * Asks an ERC-20 token how much one address may still spend for another.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>allowance(address,address)</c> call.</summary>
public partial class AllowanceFunction : AllowanceFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>allowance</c>.</summary>
[Function("allowance", "uint256")]
public class AllowanceFunctionBase : FunctionMessage
{
    /// <summary>
    /// Holder first, spender second: both are addresses, so a swap queries the opposite direction
    /// without an error.
    /// </summary>
    [Parameter("address", "owner", 1)]
    public virtual string Owner { get; set; } = string.Empty;

    [Parameter("address", "spender", 2)]
    public virtual string Spender { get; set; } = string.Empty;
}
