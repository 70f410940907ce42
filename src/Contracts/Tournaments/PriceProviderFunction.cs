using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>priceProvider()</c> call.</summary>
public partial class PriceProviderFunction : PriceProviderFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>priceProvider</c>.</summary>
[Function("priceProvider", "address")]
public class PriceProviderFunctionBase : FunctionMessage
{
}
