/*
 * Asks for one USDC price in several tokens at once; the descriptor names GetPricesOutputDTO as
 * its return type because the reply is a struct, not a single scalar.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>getPrices(uint256)</c> call.</summary>
public partial class GetPricesFunction : GetPricesFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>getPrices</c>.</summary>
[Function("getPrices", typeof(GetPricesOutputDTO))]
public class GetPricesFunctionBase : FunctionMessage
{
    [Parameter("uint256", "usdcPrice", 1)]
    public virtual BigInteger UsdcPrice { get; set; }
}
