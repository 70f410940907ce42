/*
 * Receives the single uint8 decoded from the reply to PowerUpTypeFunction.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PowerUpActivator;

/// <summary>What <c>powerUpType(uint8)</c> answers.</summary>
public partial class PowerUpTypeOutputDTO : PowerUpTypeOutputDTOBase
{
}

/// <summary>Decoded result of <c>powerUpType(uint8)</c>.</summary>
[FunctionOutput]
public class PowerUpTypeOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// A byte covers the full uint8 range, 0 to 255.
    /// </summary>
    [Parameter("uint8", "", 1)]
    public virtual byte ReturnValue1 { get; set; }
}
