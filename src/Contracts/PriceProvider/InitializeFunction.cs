/*
 * Encodes a contract call that passes two pool addresses and a payments receiver, with no declared
 * return value.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>initialize(address,address,address)</c> call.</summary>
public partial class InitializeFunction : InitializeFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>initialize</c>.</summary>
[Function("initialize")]
public class InitializeFunctionBase : FunctionMessage
{
    /// <summary>
    /// The three parameters share the type address, so exchanging their order numbers leaves the
    /// selector unchanged and silently sends addresses to the wrong slots.
    /// </summary>
    [Parameter("address", "_sdvxUsdcPool", 1)]
    public virtual string SdvxUsdcPool { get; set; } = string.Empty;

    [Parameter("address", "_wethUsdcPool", 2)]
    public virtual string WethUsdcPool { get; set; } = string.Empty;

    [Parameter("address", "_paymentsReceiver", 3)]
    public virtual string PaymentsReceiver { get; set; } = string.Empty;
}
