/*
 * Encodes the initialize call with its single address; the selector depends on the function name
 * and type, not on the underscored parameter name.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>initialize(address)</c> call.</summary>
public partial class InitializeFunction : InitializeFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>initialize</c>.</summary>
[Function("initialize")]
public class InitializeFunctionBase : FunctionMessage
{
    [Parameter("address", "_priceProvider", 1)]
    public virtual string PriceProvider { get; set; } = string.Empty;
}
