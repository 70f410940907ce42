/*
 * Asks for the supply of several token ids in one call and declares a uint256 array as the answer.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>batchTotalSupply(uint256[])</c> call.</summary>
public partial class BatchTotalSupplyFunction : BatchTotalSupplyFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>batchTotalSupply</c>.</summary>
[Function("batchTotalSupply", "uint256[]")]
public class BatchTotalSupplyFunctionBase : FunctionMessage
{
    /// <summary>
    /// An empty list encodes as an array of length zero.
    /// </summary>
    [Parameter("uint256[]", "ids", 1)]
    public virtual List<BigInteger> Ids { get; set; } = [];
}
