/*
 * Receives the uint256 that Nethereum decodes from the reply to PowerUpTimersFunction.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PowerUpActivator;

/// <summary>What <c>powerUpTimers(uint8)</c> answers.</summary>
public partial class PowerUpTimersOutputDTO : PowerUpTimersOutputDTOBase
{
}

/// <summary>Decoded result of <c>powerUpTimers(uint8)</c>.</summary>
[FunctionOutput]
public class PowerUpTimersOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// BigInteger is needed because a uint256 is wider than C#'s built-in fixed-size integers.
    /// </summary>
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
