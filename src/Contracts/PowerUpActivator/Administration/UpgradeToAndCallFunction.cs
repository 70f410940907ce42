/*
 * Carries a new implementation address and call data for a proxy upgrade.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>upgradeToAndCall(address,bytes)</c> call.</summary>
public partial class UpgradeToAndCallFunction : UpgradeToAndCallFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>upgradeToAndCall</c>.</summary>
[Function("upgradeToAndCall")]
public class UpgradeToAndCallFunctionBase : FunctionMessage
{
    [Parameter("address", "newImplementation", 1)]
    public virtual string NewImplementation { get; set; } = string.Empty;

    /// <summary>
    /// Already encoded call data for the new implementation, selector included; it travels as
    /// dynamic bytes, so its length may vary.
    /// </summary>
    [Parameter("bytes", "data", 2)]
    public virtual byte[] Data { get; set; } = [];
}
