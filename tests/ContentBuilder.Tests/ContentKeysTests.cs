/*
 * Pins the exact spelling of content keys and of the files they map to, with the expected text
 * written out by hand. Keys are compared as whole strings, so a changed space, hyphen, capital or
 * padded digit fails here. One group covers trait keys along with their sprite files, another the
 * remaining key helpers, and the last the mapping from key and type to file.
 */
using ContentBuilder.Building;
using Utils;

namespace ContentBuilder.Tests;

public class ContentKeysTests
{
    /// <summary>
    /// Wings differ from the other kinds: they get a folder per name, and TraitKey answers with the
    /// first frame, "Sky/Sky-1.png". The others put the kind before the name, as in
    /// "beak_Hooked.png".
    /// </summary>
    [Theory]
    [InlineData(0, TraitType.Body, "FireMan", "Assets/AddressableSprites/NewSprites/BirdGen0/body/body_FireMan.png")]
    [InlineData(1, TraitType.Wings, "Sky", "Assets/AddressableSprites/NewSprites/BirdGen1/wings/Sky/Sky-1.png")]
    [InlineData(1, TraitType.Beak, "Hooked", "Assets/AddressableSprites/NewSprites/BirdGen1/beak/beak_Hooked.png")]
    [InlineData(1, TraitType.Eyes, "Round", "Assets/AddressableSprites/NewSprites/BirdGen1/eyes/eyes_Round.png")]
    [InlineData(1, TraitType.Accessory, "Scarf", "Assets/AddressableSprites/NewSprites/BirdGen1/accessory/accessory_Scarf.png")]
    [InlineData(1, TraitType.Head, "Crown", "Assets/AddressableSprites/NewSprites/BirdGen1/head/head_Crown.png")]
    [InlineData(1, TraitType.Background, "Night", "Assets/AddressableSprites/NewSprites/BirdGen1/background/background_Night.png")]
    public void TraitKeysFollowTheGenerationFolderScheme(int generation, TraitType kind, string name, string key)
    {
        Assert.Equal(key, ContentKeys.TraitKey(generation, kind, name));
        // A sprite's file keeps the key's path and only swaps the leading "Assets/" for
        // "sprites/".
        Assert.Equal("sprites/" + key["Assets/".Length..], ContentKeys.FileFor(key, "sprite"));
    }

    /// <summary>
    /// The probe key must equal the computed one, so that a change to the trait scheme cannot leave
    /// it pointing at no picture.
    /// </summary>
    [Fact]
    public void TheProbeKeyIsTheGenerationZeroFireManBody() =>
        Assert.Equal(ContentKeys.ProbeKey, ContentKeys.TraitKey(0, TraitType.Body, "FireMan"));

    /// <summary>
    /// Each row pairs a helper's result with its literal. Numbering differs between families:
    /// shield frames are padded to two digits ("Frame-07"), wing frames follow a hyphen unpadded
    /// ("Sky-3"), and default wings follow a space ("Wings 2"). Shield arrival frames also carry
    /// "New", which alone sets them apart from the breaking frames.
    /// </summary>
    public static TheoryData<string, string> AddressedKeys() => new()
    {
        { ContentKeys.WingFrameKey(1, "Sky", 3), "Assets/AddressableSprites/NewSprites/BirdGen1/wings/Sky/Sky-3.png" },
        { ContentKeys.DefaultPartKey("Accessories"), "Assets/AddressableSprites/Default/Bird/Accessories.png" },
        { ContentKeys.DefaultWingFrameKey(2), "Assets/AddressableSprites/Default/Bird/Wings 2.png" },
        { ContentKeys.CloakKey("Light green"), "Assets/AddressableSprites/Default/Cloaks/Light green.png" },
        { ContentKeys.TrailKey("Fire"), "Assets/AddressableSprites/NewSprites/Trails/Trails/Fire.template" },
        { ContentKeys.ItemKey("Feeble stick shield"), "Assets/Sprites/Resources/Feeble stick shield.png" },
        { ContentKeys.ShieldArrivalKey("Wooden-Shield", 1), "Assets/Sprites/Resources/Wooden-Shield-New-Frame-01.png" },
        { ContentKeys.ShieldBreakKey("Guardians-Shield", 7), "Assets/Sprites/Resources/Guardians-Shield-Frame-07.png" },
        { ContentKeys.EggKey("Double-Legendary-Mutated"), "Assets/AddressableSprites/NewSprites/Eggs/Double-Legendary-Mutated.png" },
        { ContentKeys.GogglesKey("Tier1"), "Assets/Sprites/Resources/Goggles/Tier1.png" },
        { ContentKeys.LeagueKey(7), "Assets/AddressableSprites/Default/RankedLeagues/Leagues/7.png" },
        { ContentKeys.FrameKey(3, 1), "Assets/AddressableSprites/Default/RankedLeagues/Frames/3/1.png" },
        { ContentKeys.NumeralKey(5), "Assets/AddressableSprites/Default/RankedLeagues/SubLeagueNumbers/5.png" },
        { ContentKeys.LeagueTable, "Assets/AddressableSprites/NewSprites/config_leagues.json" },
    };

    [Theory]
    [MemberData(nameof(AddressedKeys))]
    public void KeysAreSpelledAsTheGameAddressesThem(string actual, string expected) => Assert.Equal(expected, actual);

    /// <summary>
    /// The type picks the rule. Sprites keep their folders, audio gains ".wav" under a lower-case
    /// folder, and templates and texts keep only the last part of the key:
    /// "Trails/Trails/Ice.template" becomes "data/templates/Ice.template.json".
    /// </summary>
    [Theory]
    [InlineData("Assets/AddressableSprites/Default/Cloaks/Light green.png", "sprite", "sprites/AddressableSprites/Default/Cloaks/Light green.png")]
    [InlineData("Audio/ShootClip", "audio", "audio/ShootClip.wav")]
    [InlineData("Assets/AddressableSprites/NewSprites/Trails/Trails/Ice.template", "template", "data/templates/Ice.template.json")]
    [InlineData("Assets/AddressableSprites/NewSprites/config_leagues.json", "text", "data/config_leagues.json")]
    public void EveryKeyMapsToItsFile(string key, string type, string file) => Assert.Equal(file, ContentKeys.FileFor(key, type));
}
