/*
 * Receives the single uint256 decoded from the reply to GetPriceInTokenFunction.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PriceProvider;

/// <summary>What <c>getPriceInToken(uint8,uint256)</c> answers.</summary>
public partial class GetPriceInTokenOutputDTO : GetPriceInTokenOutputDTOBase
{
}

/// <summary>Decoded result of <c>getPriceInToken(uint8,uint256)</c>.</summary>
[FunctionOutput]
public class GetPriceInTokenOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// BigInteger holds the full range up to 2^256 - 1 without overflow.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
