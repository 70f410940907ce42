/*
 * Asks the contract for a bool selected by one uint8 argument.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>powerUpsEnabled(uint8)</c> call.</summary>
public partial class PowerUpsEnabledFunction : PowerUpsEnabledFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>powerUpsEnabled</c>.</summary>
[Function("powerUpsEnabled", "bool")]
public class PowerUpsEnabledFunctionBase : FunctionMessage
{
    /// <summary>
    /// Sent with the call despite the name; the flag itself arrives in PowerUpsEnabledOutputDTO.
    /// </summary>
    [Parameter("uint8", "", 1)]
    public virtual byte ReturnValue1 { get; set; }
}
