/*
 * Checks the content plan against the names and counts the game relies on, without writing a file.
 * The plan is built once and shared: most tests make the keys they expect with ContentKeys and
 * pass them to AssertKeys, which looks them up in the set of planned keys. Others compare the
 * trait catalogue with the shared trait names, repeat the game's prefix walk over the keys, or
 * read the catalogue JSON and the bytes of a sound.
 */
using System.Text.Json;
using ContentBuilder.Audio;
using ContentBuilder.Building;
using ContentBuilder.Painting;
using Protocol.Traits;
using Utils;

namespace ContentBuilder.Tests;

public class CatalogTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so Plan has to stay above Keys,
    /// which reads it.
    /// </summary>
    private static readonly IReadOnlyList<ContentItem> Plan = ContentPlan.Build();
    private static readonly HashSet<string> Keys = Plan.Select(i => i.Key).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Looks one way only: an expected key that is absent fails the test, while a planned key
    /// nobody asked for passes. The absent keys are gathered first so that one failure names them
    /// together.
    /// </summary>
    private static void AssertKeys(IEnumerable<string> expected)
    {
        var missing = expected.Where(k => !Keys.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "missing keys: " + string.Join(", ", missing));
    }

    /// <summary>
    /// The set drops repeated keys, so two items with one key leave it smaller than the plan. Other
    /// tests pick an item with Single, which throws on such a pair.
    /// </summary>
    [Fact]
    public void KeysAreUnique() => Assert.Equal(Plan.Count, Keys.Count);

    [Fact]
    public void HoldsEveryItemIconUnderItsSpriteName()
    {
        Assert.Equal(13, ItemArt.All.Count);
        AssertKeys(ItemArt.All.Select(i => ContentKeys.ItemKey(i.SpriteName)));
        // Spelled out by hand, because a changed ItemKey would change the plan and the line above
        // alike and go unnoticed there.
        AssertKeys(["Assets/Sprites/Resources/Guardians Shield.png", "Assets/Sprites/Resources/Magic potion.png", "Assets/Sprites/Resources/DovraSeed.png"]);
    }

    [Fact]
    public void HoldsSevenArrivalAndSevenBreakingFramesPerShield()
    {
        // Frames are keyed by AnimationName, written with hyphens, whereas the icons use
        // SpriteName, as in "Guardians Shield". The order of the shields is checked too.
        var names = ItemArt.Shields.Select(s => s.AnimationName!).ToList();
        Assert.Equal(["Wooden-Shield", "Feeble-stick-shield", "Guardians-Shield"], names);
        // Three shields with seven frames of two sorts make 42 keys.
        AssertKeys(names.SelectMany(n => Enumerable.Range(1, 7).SelectMany(f => new[] { ContentKeys.ShieldArrivalKey(n, f), ContentKeys.ShieldBreakKey(n, f) })));
    }

    [Fact]
    public void HoldsBirdArtForBothGenerations()
    {
        AssertKeys([ContentKeys.ProbeKey]);
        foreach (var kind in TraitKeys.DrawnKinds)
        {
            Assert.True(TraitCatalog.Of(1, kind).Count() >= 8, kind + " has fewer than eight generation-1 names");
            Assert.NotEmpty(TraitCatalog.Of(0, kind));
        }

        // Wings need three frame keys per name, so they are checked apart from the other kinds,
        // which have one key each.
        AssertKeys(TraitCatalog.All.Where(t => t.Kind == TraitType.Wings)
            .SelectMany(t => Enumerable.Range(1, 3).Select(f => ContentKeys.WingFrameKey(t.Generation, t.Name, f))));
        AssertKeys(TraitCatalog.All.Where(t => t.Kind != TraitType.Wings).Select(t => ContentKeys.TraitKey(t.Generation, t.Kind, t.Name)));
    }

    /// <summary>The server gives birds out with the shared names: the builder paints each of them, and nothing else.</summary>
    [Fact]
    public void PaintsExactlyTheSharedTraitNames()
    {
        foreach (var generation in TraitNames.Generations)
        {
            foreach (var (kind, names) in TraitNames.Of(generation))
            {
                // Both sides are sorted first, so order is free, but a missing, extra or repeated
                // name fails.
                Assert.Equal(names.Order(StringComparer.Ordinal), TraitCatalog.Of(generation, kind).Select(t => t.Name).Order(StringComparer.Ordinal));
            }
        }

        // The loop above asks only for shared generations, so a trait painted for another
        // generation would slip past it and is caught here.
        Assert.All(TraitCatalog.All, t => Assert.Contains(t.Generation, TraitNames.Generations));
        Assert.All(TraitCatalog.All, t => Assert.Contains(t.Kind, TraitKeys.DrawnKinds));
    }

    [Fact]
    public void HoldsTheDefaultBirdCloaksAndTrails()
    {
        AssertKeys(ContentKeys.DefaultParts.Select(ContentKeys.DefaultPartKey));
        AssertKeys(Enumerable.Range(1, 3).Select(ContentKeys.DefaultWingFrameKey));
        Assert.Equal(["Black", "Blue", "Green", "Light green", "Orange", "Pink", "Purple", "Red", "White", "Yellow"], ContentKeys.CloakColours);
        AssertKeys(ContentKeys.CloakColours.Select(ContentKeys.CloakKey));
        AssertKeys(TraitCatalog.Mutations.Select(ContentKeys.TrailKey));
        // Assert.All passes on an empty sequence; the trail keys checked just before keep this
        // from holding for want of entries.
        Assert.All(Plan.Where(i => i.Key.StartsWith(ContentKeys.Trails, StringComparison.Ordinal)), i => Assert.Equal("template", i.Type));
    }

    [Fact]
    public void HoldsMenuPictures()
    {
        AssertKeys(ContentKeys.EggNames.Select(ContentKeys.EggKey));
        Assert.Equal(10, ContentKeys.EggNames.Length);
        AssertKeys(new[] { "Tier1", "Tier2", "Tier3", "Tier4" }.Select(ContentKeys.GogglesKey));
        AssertKeys(Enumerable.Range(1, 7).Select(ContentKeys.LeagueKey));
        // Five folders with two pictures each make ten keys.
        AssertKeys(Enumerable.Range(1, 5).SelectMany(folder => new[] { ContentKeys.FrameKey(folder, 1), ContentKeys.FrameKey(folder, 2) }));
        AssertKeys(Enumerable.Range(1, 5).Select(ContentKeys.NumeralKey));
    }

    [Fact]
    public void HoldsTheElevenMatchSoundsAndThreeMusicClips()
    {
        string[] clips =
        [
            "ShootClip", "HealClip", "HitClip", "PlayerHitClip", "PlayerDiedClip", "PlayerCrashedClip", "SniperCollectedClip",
            "SniperShoot", "GuardiansShieldClip", "FeebleStickShieldClip", "WoodenShieldClip", "DefaultClip", "GameplayClip", "GameStartClip",
        ];
        AssertKeys(clips.Select(ContentKeys.AudioKey));
        Assert.All(Plan.Where(i => i.Type == "audio"), i => Assert.EndsWith(".wav", i.Path));
    }

    /// <summary>The game's catalogue walk: prefix rules over every key of generation 1.</summary>
    [Fact]
    public void TheCatalogueWalkFindsEveryGenerationOneTrait()
    {
        // The lists start with the drawn kinds as their keys, so a part in flat whose kind is not
        // drawn would throw on lookup instead of being skipped.
        var lists = TraitKeys.DrawnKinds.ToDictionary(k => k, _ => new List<string>());
        string[] flat = ["accessory", "background", "beak", "body", "eyes", "head"];
        foreach (var key in Plan.Select(i => i.Key))
        {
            foreach (var part in flat)
            {
                // The part appears twice, as folder and as file prefix, and the name is what
                // remains once the four characters of ".png" are cut: "beak/beak_Hooked.png" gives
                // "Hooked".
                var prefix = ContentKeys.NewSprites + "BirdGen1/" + part + "/" + part + "_";
                if (key.StartsWith(prefix, StringComparison.Ordinal))
                {
                    // Parsing ignores case, so "beak" finds TraitType.Beak.
                    lists[Enum.Parse<TraitType>(part, true)].Add(key[prefix.Length..^4]);
                }
            }

            var wings = ContentKeys.NewSprites + "BirdGen1/wings/";
            if (key.StartsWith(wings, StringComparison.Ordinal))
            {
                // A wing's name is its folder, the text up to the last slash: "Sky/Sky-1.png"
                // gives "Sky". Its three frames add that name three times, hence the Distinct
                // below.
                lists[TraitType.Wings].Add(key[wings.Length..key.LastIndexOf('/')]);
            }
        }

        foreach (var kind in TraitKeys.DrawnKinds)
        {
            var names = TraitCatalog.Of(1, kind).Select(t => t.Name).Order().ToList();
            Assert.Equal(names, lists[kind].Distinct().Order().ToList());
        }

        // Distinct hides a lost frame, so the raw count is compared as well: with eight wing names
        // it must be 24.
        Assert.Equal(3 * TraitCatalog.Of(1, TraitType.Wings).Count(), lists[TraitType.Wings].Count);
        // FireMan is a body of generation 0, so finding it here would mean the walk had strayed
        // out of the BirdGen1 folder.
        Assert.DoesNotContain("FireMan", lists[TraitType.Body]);
    }

    [Fact]
    public void CatalogueJsonListsEveryEntryWithKindAndGenerationLabels()
    {
        using var doc = JsonDocument.Parse(ContentWriter.Catalog(Plan));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        var entries = doc.RootElement.GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal(Plan.Count, entries.Count);
        var body = entries.Single(e => e.GetProperty("key").GetString() == ContentKeys.ProbeKey);
        Assert.Equal("sprite", body.GetProperty("type").GetString());
        Assert.Equal("sprites/AddressableSprites/NewSprites/BirdGen0/body/body_FireMan.png", body.GetProperty("path").GetString());
        // Compared as a sequence, so the generation label has to come before the kind; the wing
        // entry below is checked only for holding both.
        Assert.Equal(["gen0", "Body"], body.GetProperty("labels").EnumerateArray().Select(l => l.GetString()));
        Assert.Equal(2, body.GetProperty("pivot").GetArrayLength());
        var wing = entries.First(e => e.GetProperty("key").GetString()!.Contains("BirdGen1/wings/", StringComparison.Ordinal));
        Assert.Contains("gen1", wing.GetProperty("labels").EnumerateArray().Select(l => l.GetString()));
        Assert.Contains("Wings", wing.GetProperty("labels").EnumerateArray().Select(l => l.GetString()));
    }

    [Fact]
    public void SoundsAreSixteenBitPcmWav()
    {
        var wav = SoundBank.Effect("ShootClip");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // In a WAV header with a 16-byte format chunk, offset 20 holds the format tag, where 1
        // means PCM, and offset 34 the bits per sample.
        Assert.Equal(1, BitConverter.ToInt16(wav, 20));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        // The data size at offset 40 must cover everything after the 44-byte header, so a
        // 1044-byte file has to say 1000.
        Assert.Equal(wav.Length - 44, BitConverter.ToInt32(wav, 40));
        // A silent clip would satisfy the header checks, so at least one sample byte must differ
        // from zero.
        Assert.Contains(wav.Skip(44), b => b != 0);
    }
}
