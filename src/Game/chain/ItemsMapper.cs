namespace Utils;

/// <summary>Display names, sprite names and shield animation names of the items.</summary>
public static class ItemsMapper
{
    /// <summary>The item's display name and sprite name.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not one of the 13 items.</exception>
    public static (string DisplayName, string SpriteName) MapEnum(Items item) => item switch
    {
        Items.Stick => ("Stick", "Stick"),
        Items.Fiber => ("Fiber", "Fiber"),
        Items.Gum => ("Gum", "Gum"),
        Items.Wire => ("Wire", "Wire"),
        Items.DovraSeed => ("Dovra seed", "DovraSeed"),
        Items.GoldenTicket => ("Golden ticket", "GoldenTicket"),
        Items.WoodenShield => ("Sturdy Wood Shield", "WoodenShield"),
        Items.MemoryCard => ("Memory card", "MemoryCard"),
        Items.FeebleStickShield => ("Feeble Stick Shield", "Feeble stick shield"),
        Items.GuardiansShield => ("Guardians Shield", "Guardians Shield"),
        Items.Slingshot => ("Slingshot", "Slingshot"),
        Items.Potion => ("Potion", "Potion"),
        Items.MagicPotion => ("Magic Potion", "Magic potion"),
        _ => throw new ArgumentOutOfRangeException(nameof(item), item, "Unknown item."),
    };

    /// <summary>The name of the shield's animation frames, or null for an item that is no shield.</summary>
    public static string? MapShieldToAnimationName(Items item) => item switch
    {
        Items.WoodenShield => "Wooden-Shield",
        Items.FeebleStickShield => "Feeble-stick-shield",
        Items.GuardiansShield => "Guardians-Shield",
        _ => null,
    };

    /// <summary>True for the three shield power-ups.</summary>
    public static bool IsShield(Items item) =>
        item is Items.WoodenShield or Items.FeebleStickShield or Items.GuardiansShield;

    /// <summary>Decodes a "powerUps" value (a byte array) into items, in order; anything else gives none.</summary>
    public static List<Items> FromBytes(object? value)
    {
        var items = new List<Items>();
        if (value is byte[] bytes)
        {
            foreach (var b in bytes)
            {
                items.Add((Items)b);
            }
        }

        return items;
    }

    /// <summary>Encodes items as the bytes of a "powerUps" value.</summary>
    public static byte[] ToBytes(IEnumerable<Items> items) => items.Select(i => (byte)i).ToArray();
}
