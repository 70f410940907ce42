/*
 * Asks for the supply of one token id, declaring a uint256 answer.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>totalSupply(uint256)</c> call.</summary>
public partial class TotalSupplyFunction : TotalSupplyFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>totalSupply</c>.</summary>
[Function("totalSupply", "uint256")]
public class TotalSupplyFunctionBase : FunctionMessage
{
    /// <summary>
    /// Unset means zero, which queries token 0 rather than the whole contract.
    /// </summary>
    [Parameter("uint256", "id", 1)]
    public virtual BigInteger Id { get; set; }
}
