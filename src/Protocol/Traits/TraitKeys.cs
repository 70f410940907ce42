using System.Globalization;

namespace Utils;

/// <summary>
/// How bird art is addressed in the content store: trait names become keys here and nowhere else, so the
/// in-match and the menu renderers and the trait catalogue all agree.
/// </summary>
public static class TraitKeys
{
    public const string Root = "Assets/AddressableSprites/";

    public const string GenerationFolder = "NewSprites/BirdGen";

    public const string DefaultBirdFolder = "Default/Bird";

    /// <summary>The folder of the wings inside a generation folder: one folder of frames per wing name.</summary>
    public const string WingsFolder = "wings/";

    public const string CloakFolder = Root + "Default/Cloaks/";

    public const string TrailFolder = Root + "NewSprites/Trails/Trails/";

    /// <summary>The file suffix of object templates in the content store.</summary>
    public const string TemplateSuffix = ".template";

    public const string SpriteSuffix = ".png";

    public const string SniperEyes = "Assets/Sprites/Gameplay/SniperEyes.png";

    /// <summary>The key that stands for the whole remote content when its download is probed: generation 0's "FireMan" body.</summary>
    public const string ProbeKey = Root + GenerationFolder + "0/body/body_FireMan" + SpriteSuffix;

    /// <summary>The seven kinds that are drawn as layers.</summary>
    public static IReadOnlyList<TraitType> DrawnKinds { get; } =
        [TraitType.Accessory, TraitType.Background, TraitType.Beak, TraitType.Body, TraitType.Eyes, TraitType.Head, TraitType.Wings];

    /// <summary>The part path of a trait inside its generation folder ("body/body_" + name, "wings/W/W-1", ...).</summary>
    public static string PartPath(TraitType kind, string name) => kind switch
    {
        TraitType.Body => "body/body_" + name,
        TraitType.Wings => WingFramePath(name, 1),
        TraitType.Beak => "beak/beak_" + name,
        TraitType.Eyes => "eyes/eyes_" + name,
        TraitType.Accessory => "accessory/accessory_" + name,
        TraitType.Head => "head/head_" + name,
        TraitType.Background => "background/background_" + name,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Mutations and cloaks are not parts of a generation folder."),
    };

    /// <summary>The default bird's sprite name for a kind; null for the kinds it has none of (background).</summary>
    public static string? DefaultName(TraitType kind) => kind switch
    {
        TraitType.Body => "Body",
        TraitType.Wings => "Wings 1",
        TraitType.Beak => "Mouth",
        TraitType.Eyes => "Eyes",
        TraitType.Accessory => "Accessories",
        TraitType.Head => "Head",
        _ => null,
    };

    /// <summary>The folder of a bird's art, relative to <see cref="Root"/>: "NewSprites/BirdGen0", "NewSprites/BirdGen1".</summary>
    public static string Generation(int birdType) => GenerationFolder + birdType.ToString(CultureInfo.InvariantCulture);

    /// <summary>A sprite key from a folder relative to <see cref="Root"/> and a resource name.</summary>
    public static string Sprite(string folder, string resourceName) => Root + folder + "/" + resourceName + SpriteSuffix;

    /// <summary>The trait sprite of an owned or bot bird.</summary>
    public static string Trait(int birdType, TraitType kind, string name) => Sprite(Generation(birdType), PartPath(kind, name));

    /// <summary>The trait sprite of the default bird (kinds without a default sprite have no key).</summary>
    public static string? DefaultTrait(TraitType kind, string defaultFolder = DefaultBirdFolder) =>
        DefaultName(kind) is { } name ? Sprite(defaultFolder, name) : null;

    /// <summary>Wing frame <paramref name="frame"/> (1 to 3) of an owned or bot bird.</summary>
    public static string WingFrame(int birdType, string wingName, int frame) =>
        Sprite(Generation(birdType), WingFramePath(wingName, frame));

    /// <summary>The part path of a wing frame: "wings/W/W-n".</summary>
    public static string WingFramePath(string wingName, int frame) =>
        WingsFolder + wingName + "/" + wingName + "-" + frame.ToString(CultureInfo.InvariantCulture);

    /// <summary>Wing frame <paramref name="frame"/> (1 to 3) of the default bird.</summary>
    public static string DefaultWingFrame(int frame, string defaultFolder = DefaultBirdFolder) =>
        Sprite(defaultFolder, DefaultWingFrameName(frame));

    public static string DefaultWingFrameName(int frame) => "Wings " + frame.ToString(CultureInfo.InvariantCulture);

    public static string Cloak(string colour) => CloakFolder + colour + SpriteSuffix;

    /// <summary>The trail template of a mutation.</summary>
    public static string Trail(string mutation) => TrailFolder + mutation + TemplateSuffix;
}
