/*
 * Describes the log of an item being unlocked for its owner.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>ItemUnlocked(uint8,address)</c> event.</summary>
public partial class ItemUnlockedEventDTO : ItemUnlockedEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>ItemUnlocked</c> event.</summary>
[Event("ItemUnlocked")]
public class ItemUnlockedEventDTOBase : IEventDTO
{
    [Parameter("uint8", "item", 1, false)]
    public virtual byte Item { get; set; }

    /// <summary>
    /// Not indexed, so a topic filter cannot select one owner; decode the logs and compare this
    /// field.
    /// </summary>
    [Parameter("address", "owner", 2, false)]
    public virtual string Owner { get; set; } = string.Empty;
}
