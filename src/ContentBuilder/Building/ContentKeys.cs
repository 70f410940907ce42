/*
 * Builds the string keys that name each piece of content and maps a key to its relative file path.
 * The prefix constants nest, the key methods append a name or number to them, and FileFor strips a
 * prefix again to choose the folder by type. Everything is pure string work without a check that
 * the name or frame exists. Changing a constant or a listed name therefore changes keys and file
 * paths together.
 */
using ContentBuilder.Painting;

namespace ContentBuilder.Building;

/// <summary>
/// The content-key scheme the game addresses its art, sounds and data by, and the file each key is
/// written to inside the content folder.
/// </summary>
public static class ContentKeys
{
    /// <summary>
    /// Most prefixes below are built on this one, so editing it moves all of those keys at once.
    /// </summary>
    public const string Root = "Assets/AddressableSprites/";
    public const string NewSprites = Root + "NewSprites/";
    public const string DefaultBird = Root + "Default/Bird/";
    public const string Cloaks = Root + "Default/Cloaks/";
    /// <summary>
    /// Used in two directions: TrailKey prepends it and FileFor strips it to leave the bare
    /// template name.
    /// </summary>
    public const string Trails = NewSprites + "Trails/Trails/";
    public const string Eggs = NewSprites + "Eggs/";
    public const string Ranked = Root + "Default/RankedLeagues/";
    public const string Leagues = Ranked + "Leagues/";
    public const string Frames = Ranked + "Frames/";
    public const string SubLeagueNumbers = Ranked + "SubLeagueNumbers/";
    public const string Resources = "Assets/Sprites/Resources/";
    public const string Goggles = Resources + "Goggles/";
    public const string Gameplay = "Assets/Sprites/Gameplay/";
    public const string Arena = Gameplay + "Arena/";
    public const string Ui = "Assets/Sprites/UI/";
    public const string LeagueTable = NewSprites + "config_leagues.json";

    /// <summary>File suffix of object templates in the content store.</summary>
    public const string TemplateSuffix = ".template";

    /// <summary>The key that stands for the whole remote content when its download is probed.</summary>
    public const string ProbeKey = NewSprites + "BirdGen0/body/body_FireMan.png";

    /// <summary>
    /// Each entry goes into its key verbatim, including the space in "Light green", so spelling and
    /// case matter.
    /// </summary>
    public static readonly string[] CloakColours =
        ["Black", "Blue", "Green", "Light green", "Orange", "Pink", "Purple", "Red", "White", "Yellow"];

    /// <summary>The default bird's part names in the order the renderers load them.</summary>
    public static readonly string[] DefaultParts = ["Body", "Accessories", "Mouth", "Eyes", "Head", "Wings 1"];

    public static readonly string[] EggNames =
    [
        "Common", "Mutated", "Double-Mutated", "Legendary", "Double-Legendary", "Legendary-Mutated",
        "Legendary-Double-Mutated", "Double-Legendary-Mutated", "Double-Legendary-Double-Mutated", "Guild",
    ];

    /// <summary>
    /// Position carries meaning: ContentPlan paints entry 0 as tier 1, entry 1 as tier 2, and so
    /// on.
    /// </summary>
    public static readonly string[] GogglesImages = ["Tier1", "Tier2", "Tier3", "Tier4"];

    /// <summary>Part path of a trait inside its generation folder, without ".png".</summary>
    public static string PartPath(TraitKind kind, string name) => kind switch
    {
        TraitKind.Body => "body/body_" + name,
        TraitKind.Wings => "wings/" + name + "/" + name + "-1",
        TraitKind.Beak => "beak/beak_" + name,
        TraitKind.Eyes => "eyes/eyes_" + name,
        TraitKind.Accessory => "accessory/accessory_" + name,
        TraitKind.Head => "head/head_" + name,
        TraitKind.Background => "background/background_" + name,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Invariant formatting keeps keys the same whatever the machine's culture; Num does the same
    /// for the other numbers.
    /// </summary>
    public static string GenerationFolder(int generation) => NewSprites + "BirdGen" + generation.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/";

    public static string TraitKey(int generation, TraitKind kind, string name) =>
        GenerationFolder(generation) + PartPath(kind, name) + ".png";

    /// <summary>
    /// Frame 1 gives the same key as TraitKey for wings, because PartPath ends that path in "-1".
    /// For example, frame 1 of Sky in generation 1 ends in BirdGen1/wings/Sky/Sky-1.png.
    /// </summary>
    public static string WingFrameKey(int generation, string name, int frame) =>
        GenerationFolder(generation) + "wings/" + name + "/" + name + "-" + Num(frame) + ".png";

    public static string DefaultPartKey(string part) => DefaultBird + part + ".png";

    /// <summary>
    /// Frame 1 yields "Wings 1.png", the same key as DefaultPartKey for the "Wings 1" entry of
    /// DefaultParts.
    /// </summary>
    public static string DefaultWingFrameKey(int frame) => DefaultBird + "Wings " + Num(frame) + ".png";

    public static string CloakKey(string colour) => Cloaks + colour + ".png";

    public static string TrailKey(string mutation) => Trails + mutation + TemplateSuffix;

    public static string ItemKey(string spriteName) => Resources + spriteName + ".png";

    /// <summary>
    /// The zero is a literal, not padding: frame 1 becomes "01", but frame 10 would become "010".
    /// ShieldBreakKey works the same way, and only "-New" keeps the two sets of keys apart.
    /// </summary>
    public static string ShieldArrivalKey(string animationName, int frame) => Resources + animationName + "-New-Frame-0" + Num(frame) + ".png";

    public static string ShieldBreakKey(string animationName, int frame) => Resources + animationName + "-Frame-0" + Num(frame) + ".png";

    public static string EggKey(string egg) => Eggs + egg + ".png";

    public static string GogglesKey(string image) => Goggles + image + ".png";

    public static string LeagueKey(int n) => Leagues + Num(n) + ".png";

    public static string FrameKey(int folder, int n) => Frames + Num(folder) + "/" + Num(n) + ".png";

    public static string NumeralKey(int n) => SubLeagueNumbers + Num(n) + ".png";

    /// <summary>
    /// Carries no extension, unlike the sprite keys; FileFor adds ".wav" for the file.
    /// </summary>
    public static string AudioKey(string clip) => "Audio/" + clip;

    /// <summary>Where a key's file lives inside the content folder (relative, forward slashes).</summary>
    public static string FileFor(string key, string type)
    {
        // Removes the prefix only at the start and by exact case; a key without it passes through
        // whole.
        string Strip(string prefix) => key.StartsWith(prefix, StringComparison.Ordinal) ? key[prefix.Length..] : key;
        // Sprite keys already end in ".png", so only their folder changes:
        // Assets/Sprites/UI/DNA.png goes to sprites/Sprites/UI/DNA.png. The Fire trail becomes
        // data/templates/Fire.template.json. An unknown type does not fail but lands under data/,
        // which is how the "text" league table gets data/config_leagues.json.
        return type switch
        {
            "sprite" => "sprites/" + Strip("Assets/"),
            "audio" => "audio/" + Strip("Audio/") + ".wav",
            "template" => "data/templates/" + Strip(Trails) + ".json",
            _ => "data/" + Strip(NewSprites),
        };
    }

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The generation's art style: generation 0 keeps the older pixel look.</summary>
    public static ArtStyle StyleOf(int generation) => generation == 0 ? ArtStyle.Retro : ArtStyle.Modern;
}
