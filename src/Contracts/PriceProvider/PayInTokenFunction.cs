/*
 * Encodes a contract call carrying a token number, a USDC price and a customer address, with no
 * declared return value.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>payInToken(uint8,uint256,address)</c> call.</summary>
public partial class PayInTokenFunction : PayInTokenFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>payInToken</c>.</summary>
[Function("payInToken")]
public class PayInTokenFunctionBase : FunctionMessage
{
    /// <summary>
    /// Selects the token by number, with the same uint8 type that GetPriceInTokenFunction and
    /// SetTokenFunction use.
    /// </summary>
    [Parameter("uint8", "token", 1)]
    public virtual byte Token { get; set; }

    [Parameter("uint256", "usdcPrice", 2)]
    public virtual BigInteger UsdcPrice { get; set; }

    [Parameter("address", "customer", 3)]
    public virtual string Customer { get; set; } = string.Empty;
}
