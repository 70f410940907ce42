/*
 * Translates the server's power-up types into game items through one frozen dictionary, built by
 * the static initializer.
 */
using System.Collections.Frozen;

namespace Utils.Models.Responses;

/// <summary>The item of each power-up type the server names.</summary>
public static class PowerUpTypeToItemMap
{
    /// <summary>Filled once; read-only.</summary>
    public static readonly FrozenDictionary<PowerUpType, global::Utils.Items> Items = new Dictionary<PowerUpType, global::Utils.Items>
    {
        // Every PowerUpType member has an entry; the indexer throws KeyNotFoundException for a
        // value without one, so a new member needs its own line.
        [PowerUpType.FEEBLE_STICK_SHIELD] = global::Utils.Items.FeebleStickShield,
        [PowerUpType.STURDY_WOOD_SHIELD] = global::Utils.Items.WoodenShield,
        [PowerUpType.GUARDIANS_SHIELD] = global::Utils.Items.GuardiansShield,
        [PowerUpType.SLINGSHOT] = global::Utils.Items.Slingshot,
        [PowerUpType.MEMORY_CARD] = global::Utils.Items.MemoryCard,
    }.ToFrozenDictionary();
}
