using System.Globalization;
using Utils;

namespace Game.Appearance;

/// <summary>The content keys of the shields' sprites: the still sprite and the 7 arrival and 7 breaking frames.</summary>
public static class ShieldArt
{
    public const string Folder = "Assets/Sprites/Resources/";

    public const int FrameCount = 7;

    /// <summary>The still sprite (also the item's icon).</summary>
    public static string StillKey(Items item) => Folder + ItemsMapper.MapEnum(item).SpriteName + ".png";

    /// <summary>Arrival frame <paramref name="frame"/> (1 to 7).</summary>
    public static string NewFrameKey(Items item, int frame) =>
        string.Format(CultureInfo.InvariantCulture, Folder + "{0}-New-Frame-0{1}.png", AnimationName(item), frame);

    /// <summary>Breaking frame <paramref name="frame"/> (1 to 7).</summary>
    public static string CrashFrameKey(Items item, int frame) =>
        string.Format(CultureInfo.InvariantCulture, Folder + "{0}-Frame-0{1}.png", AnimationName(item), frame);

    private static string AnimationName(Items item) =>
        ItemsMapper.MapShieldToAnimationName(item) ?? throw new ArgumentOutOfRangeException(nameof(item), item, "Not a shield.");
}
