/*
 * Encodes an ERC-20 call that sets a spender's allowance; a transaction receipt does not carry the
 * declared bool.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>approve(address,uint256)</c> call.</summary>
public partial class ApproveFunction : ApproveFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>approve</c>.</summary>
[Function("approve", "bool")]
public class ApproveFunctionBase : FunctionMessage
{
    [Parameter("address", "spender", 1)]
    public virtual string Spender { get; set; } = string.Empty;

    /// <summary>
    /// Replaces the previous allowance rather than adding to it.
    /// </summary>
    [Parameter("uint256", "amount", 2)]
    public virtual BigInteger Amount { get; set; }
}
