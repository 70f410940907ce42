/*
 * Encodes a setPriceProvider transaction with one address, the same argument shape as initialize
 * but a different selector, because the function name is hashed too.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>setPriceProvider(address)</c> call.</summary>
public partial class SetPriceProviderFunction : SetPriceProviderFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>setPriceProvider</c>.</summary>
[Function("setPriceProvider")]
public class SetPriceProviderFunctionBase : FunctionMessage
{
    [Parameter("address", "_priceProvider", 1)]
    public virtual string PriceProvider { get; set; } = string.Empty;
}
