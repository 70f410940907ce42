using System.Globalization;

namespace Gameplay;

/// <summary>
/// The three shield power-ups by item id (their byte in the item contract and in the "powerUps" property) with
/// the names their sprites are kept under.
/// </summary>
public static class ShieldArt
{
    public const byte WoodenShield = 6;
    public const byte FeebleStickShield = 8;
    public const byte GuardiansShield = 9;

    public const string Folder = "Assets/Sprites/Resources/";

    /// <summary>Guardians, then Wooden, then Feeble stick: the order shields are used up in.</summary>
    public static IReadOnlyList<byte> DefaultRenderOrder { get; } = [GuardiansShield, WoodenShield, FeebleStickShield];

    public static bool IsShield(byte item) => item is WoodenShield or FeebleStickShield or GuardiansShield;

    /// <summary>The item's sprite name (its still sprite and icon).</summary>
    public static string SpriteName(byte item) => item switch
    {
        WoodenShield => "WoodenShield",
        FeebleStickShield => "Feeble stick shield",
        GuardiansShield => "Guardians Shield",
        _ => throw new ArgumentOutOfRangeException(nameof(item), item, "Not a shield."),
    };

    /// <summary>The name of the shield's animation frames.</summary>
    public static string AnimationName(byte item) => item switch
    {
        WoodenShield => "Wooden-Shield",
        FeebleStickShield => "Feeble-stick-shield",
        GuardiansShield => "Guardians-Shield",
        _ => throw new ArgumentOutOfRangeException(nameof(item), item, "Not a shield."),
    };

    public static string StillKey(byte item) => Folder + SpriteName(item) + ".png";

    /// <summary>Arrival frame <paramref name="frame"/> (1 to 7).</summary>
    public static string NewFrameKey(byte item, int frame) =>
        string.Format(CultureInfo.InvariantCulture, Folder + "{0}-New-Frame-0{1}.png", AnimationName(item), frame);

    /// <summary>Breaking frame <paramref name="frame"/> (1 to 7).</summary>
    public static string CrashFrameKey(byte item, int frame) =>
        string.Format(CultureInfo.InvariantCulture, Folder + "{0}-Frame-0{1}.png", AnimationName(item), frame);
}
