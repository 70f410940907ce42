/*
 * Carries the item contract's address to the activator's initialize call.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>initialize(address)</c> call.</summary>
public partial class InitializeFunction : InitializeFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>initialize</c>.</summary>
[Function("initialize")]
public class InitializeFunctionBase : FunctionMessage
{
    /// <summary>
    /// Taking an address gives this call a different selector from initialize(string) in
    /// Contracts.Items.
    /// </summary>
    [Parameter("address", "_dovraItems", 1)]
    public virtual string DovraItems { get; set; } = string.Empty;
}
