using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PriceProvider;

/// <summary>One USDC price expressed in USDC, sDVX and wrapped ether.</summary>
public partial class Prices : PricesBase
{
}

/// <summary>Fields of the <c>Prices</c> struct, in order.</summary>
public class PricesBase
{
    [Parameter("uint256", "usdcPrice", 1)]
    public virtual BigInteger UsdcPrice { get; set; }

    [Parameter("uint256", "sdvxPrice", 2)]
    public virtual BigInteger SdvxPrice { get; set; }

    [Parameter("uint256", "ethPrice", 3)]
    public virtual BigInteger EthPrice { get; set; }
}
