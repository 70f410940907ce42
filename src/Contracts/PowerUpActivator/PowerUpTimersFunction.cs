/*
 * Carries one uint8 argument into a contract query declared to return a uint256.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>powerUpTimers(uint8)</c> call.</summary>
public partial class PowerUpTimersFunction : PowerUpTimersFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>powerUpTimers</c>.</summary>
[Function("powerUpTimers", "uint256")]
public class PowerUpTimersFunctionBase : FunctionMessage
{
    /// <summary>
    /// An input despite its name; the ABI leaves this argument unnamed.
    /// </summary>
    [Parameter("uint8", "", 1)]
    public virtual byte ReturnValue1 { get; set; }
}
