/*
 * Asks an ERC-20 token for the balance of one address, declared as uint256.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>balanceOf(address)</c> call.</summary>
public partial class BalanceOfFunction : BalanceOfFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>balanceOf</c>.</summary>
[Function("balanceOf", "uint256")]
public class BalanceOfFunctionBase : FunctionMessage
{
    /// <summary>
    /// The sole argument, left-padded to 32 bytes when encoded.
    /// </summary>
    [Parameter("address", "account", 1)]
    public virtual string Account { get; set; } = string.Empty;
}
