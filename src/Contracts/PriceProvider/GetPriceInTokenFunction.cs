/*
 * Asks the contract to convert a USDC price into the token picked by a uint8, expecting one
 * uint256 back.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>getPriceInToken(uint8,uint256)</c> call.</summary>
public partial class GetPriceInTokenFunction : GetPriceInTokenFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>getPriceInToken</c>.</summary>
[Function("getPriceInToken", "uint256")]
public class GetPriceInTokenFunctionBase : FunctionMessage
{
    [Parameter("uint8", "token", 1)]
    public virtual byte Token { get; set; }

    /// <summary>
    /// A whole number, since uint256 has no fraction; any decimal scaling has to precede it.
    /// </summary>
    [Parameter("uint256", "usdcPrice", 2)]
    public virtual BigInteger UsdcPrice { get; set; }
}
