using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>wethUsdcPool()</c> call.</summary>
public partial class WethUsdcPoolFunction : WethUsdcPoolFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>wethUsdcPool</c>.</summary>
[Function("wethUsdcPool", "address")]
public class WethUsdcPoolFunctionBase : FunctionMessage
{
}
