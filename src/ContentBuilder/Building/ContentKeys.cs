using ContentBuilder.Painting;
using Protocol.Traits;
using Ranked;
using Utils;

namespace ContentBuilder.Building;

/// <summary>
/// The content-key scheme the game addresses its art, sounds and data by, and the file each key is
/// written to inside the content folder. Bird art is addressed by the shared <see cref="TraitKeys"/>.
/// </summary>
public static class ContentKeys
{
    public const string Root = TraitKeys.Root;
    public const string NewSprites = Root + "NewSprites/";
    public const string DefaultBird = Root + TraitKeys.DefaultBirdFolder + "/";
    public const string Cloaks = TraitKeys.CloakFolder;
    public const string Trails = TraitKeys.TrailFolder;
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

    /// <summary>The game's icon: the window's, and the desktop entry's in a published build.</summary>
    public const string Icon = Ui + "Icon.png";
    public const string LeagueTable = RankedConfigReader.ContentKey;

    /// <summary>File suffix of object templates in the content store.</summary>
    public const string TemplateSuffix = TraitKeys.TemplateSuffix;

    /// <summary>The key that stands for the whole remote content when its download is probed.</summary>
    public const string ProbeKey = TraitKeys.ProbeKey;

    public static IReadOnlyList<string> CloakColours => TraitNames.Cloaks;

    /// <summary>The default bird's part names in the order the renderers load them.</summary>
    public static IReadOnlyList<string> DefaultParts { get; } =
        [.. new[] { TraitType.Body, TraitType.Accessory, TraitType.Beak, TraitType.Eyes, TraitType.Head, TraitType.Wings }.Select(k => TraitKeys.DefaultName(k)!)];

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

    public static string TraitKey(int generation, TraitType kind, string name) => TraitKeys.Trait(generation, kind, name);

    public static string WingFrameKey(int generation, string name, int frame) => TraitKeys.WingFrame(generation, name, frame);

    public static string DefaultPartKey(string part) => TraitKeys.Sprite(TraitKeys.DefaultBirdFolder, part);

    public static string DefaultWingFrameKey(int frame) => TraitKeys.DefaultWingFrame(frame);

    public static string CloakKey(string colour) => TraitKeys.Cloak(colour);

    public static string TrailKey(string mutation) => TraitKeys.Trail(mutation);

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
