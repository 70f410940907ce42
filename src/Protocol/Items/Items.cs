namespace Utils;

/// <summary>
/// Every item a player can own. The byte is the token id in the item contract, the argument of
/// the power-up activator and one element of the "powerUps" player property.
/// </summary>
public enum Items : byte
{
    Stick = 0,
    Fiber = 1,
    Gum = 2,
    Wire = 3,
    DovraSeed = 4,
    GoldenTicket = 5,
    WoodenShield = 6,
    MemoryCard = 7,
    FeebleStickShield = 8,
    GuardiansShield = 9,
    Slingshot = 10,
    Potion = 11,
    MagicPotion = 12,
}
