/*
 * Encodes a call that lowers a spender's allowance by a relative amount, where ApproveFunction
 * sets an absolute one.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>decreaseAllowance(address,uint256)</c> call.</summary>
public partial class DecreaseAllowanceFunction : DecreaseAllowanceFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>decreaseAllowance</c>.</summary>
[Function("decreaseAllowance", "bool")]
public class DecreaseAllowanceFunctionBase : FunctionMessage
{
    [Parameter("address", "spender", 1)]
    public virtual string Spender { get; set; } = string.Empty;

    /// <summary>
    /// The reduction, not the new total: from an allowance of 100, a value of 30 leaves 70.
    /// </summary>
    [Parameter("uint256", "subtractedValue", 2)]
    public virtual BigInteger SubtractedValue { get; set; }
}
