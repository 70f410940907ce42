/*
 * Holds the supply of the one token id asked about.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>What <c>totalSupply(uint256)</c> answers.</summary>
public partial class TotalSupplyOutputDTO : TotalSupplyOutputDTOBase
{
}

/// <summary>Decoded result of <c>totalSupply(uint256)</c>.</summary>
[FunctionOutput]
public class TotalSupplyOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// BigInteger holds the full uint256 range; zero also appears before decoding.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
