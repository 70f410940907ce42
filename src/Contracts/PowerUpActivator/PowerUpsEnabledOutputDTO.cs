/*
 * Holds the bool that Nethereum decodes from the reply to PowerUpsEnabledFunction.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PowerUpActivator;

/// <summary>What <c>powerUpsEnabled(uint8)</c> answers.</summary>
public partial class PowerUpsEnabledOutputDTO : PowerUpsEnabledOutputDTOBase
{
}

/// <summary>Decoded result of <c>powerUpsEnabled(uint8)</c>.</summary>
[FunctionOutput]
public class PowerUpsEnabledOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Read from a full 32-byte word, as the ABI pads a bool.
    /// </summary>
    [Parameter("bool", "", 1)]
    public virtual bool ReturnValue1 { get; set; }
}
