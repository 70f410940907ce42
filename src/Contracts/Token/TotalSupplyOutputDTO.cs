/*
 * Receives the uint256 supply decoded from the reply to TotalSupplyFunction.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>totalSupply()</c> answers.</summary>
public partial class TotalSupplyOutputDTO : TotalSupplyOutputDTOBase
{
}

/// <summary>Decoded result of <c>totalSupply()</c>.</summary>
[FunctionOutput]
public class TotalSupplyOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// In raw units; dividing by 10 to the power of decimals() gives whole tokens.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
