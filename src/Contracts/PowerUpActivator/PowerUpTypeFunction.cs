/*
 * Carries one uint8 argument into a contract query declared to return another uint8.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>powerUpType(uint8)</c> call.</summary>
public partial class PowerUpTypeFunction : PowerUpTypeFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>powerUpType</c>.</summary>
[Function("powerUpType", "uint8")]
public class PowerUpTypeFunctionBase : FunctionMessage
{
    /// <summary>
    /// Set this before the call; it is an argument, not a result.
    /// </summary>
    [Parameter("uint8", "", 1)]
    public virtual byte ReturnValue1 { get; set; }
}
