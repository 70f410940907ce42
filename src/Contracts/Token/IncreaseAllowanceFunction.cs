/*
 * Encodes a call that raises a spender's allowance by a relative amount, where ApproveFunction
 * sets an absolute one.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>increaseAllowance(address,uint256)</c> call.</summary>
public partial class IncreaseAllowanceFunction : IncreaseAllowanceFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>increaseAllowance</c>.</summary>
[Function("increaseAllowance", "bool")]
public class IncreaseAllowanceFunctionBase : FunctionMessage
{
    [Parameter("address", "spender", 1)]
    public virtual string Spender { get; set; } = string.Empty;

    /// <summary>
    /// The increment, not the new total: from an allowance of 100, 30 gives 130.
    /// </summary>
    [Parameter("uint256", "addedValue", 2)]
    public virtual BigInteger AddedValue { get; set; }
}
