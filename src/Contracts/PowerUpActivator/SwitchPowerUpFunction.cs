/*
 * Encodes a four-argument contract call whose descriptor declares no return value.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>switchPowerUp(uint8,bool,uint256,uint8)</c> call.</summary>
public partial class SwitchPowerUpFunction : SwitchPowerUpFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>switchPowerUp</c>.</summary>
[Function("switchPowerUp")]
public class SwitchPowerUpFunctionBase : FunctionMessage
{
    [Parameter("uint8", "item", 1)]
    public virtual byte Item { get; set; }

    [Parameter("bool", "enabled", 2)]
    public virtual bool Enabled { get; set; }

    [Parameter("uint256", "resetTimer", 3)]
    public virtual BigInteger ResetTimer { get; set; }

    /// <summary>
    /// The ABI name keeps a leading underscore that the property drops; encoding goes by position 4
    /// and type uint8, so the two names may differ.
    /// </summary>
    [Parameter("uint8", "_powerUpType", 4)]
    public virtual byte PowerUpType { get; set; }
}
