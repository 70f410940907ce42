/*
 * Carries a token address and an amount to withdrawTokens; the descriptor declares no return type.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>withdrawTokens(address,uint256)</c> call.</summary>
public partial class WithdrawTokensFunction : WithdrawTokensFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>withdrawTokens</c>.</summary>
[Function("withdrawTokens")]
public class WithdrawTokensFunctionBase : FunctionMessage
{
    [Parameter("address", "token", 1)]
    public virtual string Token { get; set; } = string.Empty;

    /// <summary>
    /// Passed as a raw integer with no decimal scaling here, so callers supply the token's smallest
    /// units.
    /// </summary>
    [Parameter("uint256", "amount", 2)]
    public virtual BigInteger Amount { get; set; }
}
