using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>sdvxUsdcPool()</c> call.</summary>
public partial class SdvxUsdcPoolFunction : SdvxUsdcPoolFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>sdvxUsdcPool</c>.</summary>
[Function("sdvxUsdcPool", "address")]
public class SdvxUsdcPoolFunctionBase : FunctionMessage
{
}
