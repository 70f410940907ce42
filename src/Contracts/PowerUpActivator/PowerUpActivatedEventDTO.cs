/*
 * Describes the log of a power-up being activated, with its number and owner.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>PowerUpActivated(uint8,address)</c> event.</summary>
public partial class PowerUpActivatedEventDTO : PowerUpActivatedEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>PowerUpActivated</c> event.</summary>
[Event("PowerUpActivated")]
public class PowerUpActivatedEventDTOBase : IEventDTO
{
    /// <summary>
    /// Both fields sit in the log data in position order, so a topic filter can select the event
    /// but not its values.
    /// </summary>
    [Parameter("uint8", "powerUp", 1, false)]
    public virtual byte PowerUp { get; set; }

    [Parameter("address", "owner", 2, false)]
    public virtual string Owner { get; set; } = string.Empty;
}
