using Utils;
using Utils.Models.Responses;

namespace GameServer.Chain;

/// <summary>
/// What activating one power-up item gives: its server type, group and stacking kind, the matches it lasts
/// (<see cref="Value"/>, null for the kinds that last by date) and how long an activation stays valid.
/// </summary>
public sealed record PowerUpRule(Items Item, PowerUpType Type, PowerUpStackingGroup Group, PowerUpStackingType Stacking, long? Value, TimeSpan Lifetime)
{
    /// <summary>The five power-up items and their rules.</summary>
    public static IReadOnlyList<PowerUpRule> All { get; } =
    [
        new(Items.FeebleStickShield, PowerUpType.FEEBLE_STICK_SHIELD, PowerUpStackingGroup.SHIELD, PowerUpStackingType.STACKING_VALUE, 3, TimeSpan.FromDays(30)),
        new(Items.WoodenShield, PowerUpType.STURDY_WOOD_SHIELD, PowerUpStackingGroup.SHIELD, PowerUpStackingType.STACKING_VALUE, 5, TimeSpan.FromDays(30)),
        new(Items.GuardiansShield, PowerUpType.GUARDIANS_SHIELD, PowerUpStackingGroup.SHIELD, PowerUpStackingType.STACKING_VALUE, 10, TimeSpan.FromDays(30)),
        new(Items.Slingshot, PowerUpType.SLINGSHOT, PowerUpStackingGroup.SLINGSHOT, PowerUpStackingType.STACKING_DATE, null, TimeSpan.FromDays(1)),

        // The activator holds the memory card for a day and then gives it back: it is active for that day.
        new(Items.MemoryCard, PowerUpType.MEMORY_CARD, PowerUpStackingGroup.MEMORY_CARD, PowerUpStackingType.RENEW_DATE, null, TimeSpan.FromDays(1)),
    ];

    /// <summary>The rule of <paramref name="item"/>; null for items that are not power-ups.</summary>
    public static PowerUpRule? For(byte item) => All.FirstOrDefault(r => (byte)r.Item == item);

    /// <summary>
    /// The power-up after one more activation at <paramref name="at"/> (ms): a new one, or the active one of the
    /// same type stacked by the rule (more matches, a later end, or a fresh start).
    /// </summary>
    public (long? UsesLeft, long ActivatedAt, long DisabledAt) Apply(long at, (long? UsesLeft, long ActivatedAt, long DisabledAt)? active)
    {
        var lifetime = (long)Lifetime.TotalMilliseconds;
        if (active is not { } current)
        {
            return (Value, at, at + lifetime);
        }

        return Stacking switch
        {
            PowerUpStackingType.STACKING_VALUE => ((current.UsesLeft ?? 0) + (Value ?? 0), current.ActivatedAt, Math.Max(current.DisabledAt, at + lifetime)),
            PowerUpStackingType.STACKING_DATE => (current.UsesLeft, current.ActivatedAt, Math.Max(current.DisabledAt, at) + lifetime),
            PowerUpStackingType.RENEW_VALUE => (Value, at, Math.Max(current.DisabledAt, at + lifetime)),
            _ => (Value, at, at + lifetime),
        };
    }
}
