/*
 * Maps a contract log onto typed properties; Nethereum recognises the log by the hash of the event
 * name and its parameter types in order.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>QuestSwitcherActivated(uint8,address,uint256,uint256,uint256)</c> event.</summary>
public partial class QuestSwitcherActivatedEventDTO : QuestSwitcherActivatedEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>QuestSwitcherActivated</c> event.</summary>
[Event("QuestSwitcherActivated")]
public class QuestSwitcherActivatedEventDTOBase : IEventDTO
{
    /// <summary>
    /// The false flag marks the field as not indexed, so it is read from the log's data, like the
    /// other four, and cannot serve as a topic filter.
    /// </summary>
    [Parameter("uint8", "powerUp", 1, false)]
    public virtual byte PowerUp { get; set; }

    [Parameter("address", "owner", 2, false)]
    public virtual string Owner { get; set; } = string.Empty;

    [Parameter("uint256", "collection", 3, false)]
    public virtual BigInteger Collection { get; set; }

    [Parameter("uint256", "birdId", 4, false)]
    public virtual BigInteger BirdId { get; set; }

    [Parameter("uint256", "quest", 5, false)]
    public virtual BigInteger Quest { get; set; }
}
