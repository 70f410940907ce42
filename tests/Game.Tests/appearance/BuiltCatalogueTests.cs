/*
 * Compares the keys that the appearance code can ask for with the catalogue that the game's own
 * build painted. FindBuiltCatalogue locates the newest catalog.json under the repository,
 * BuiltCatalogue parses it into a dictionary by key, and the tests look up trait, shield, goggles
 * and trail keys in it. The game project must have been built beforehand, otherwise the tests stop
 * with a message that says so.
 */
using Engine.Content;
using Game.Appearance;
using Game.Match;
using Gameplay;
using UI;
using Utils;
using Utils.Models.Responses;

namespace Game.Tests.Appearance;

/// <summary>Every key the appearance code addresses exists in the content the build paints.</summary>
public class BuiltCatalogueTests
{
    /// <summary>
    /// Fails on a missing file or on any problem the parser reports, so the tests start from a
    /// clean parse. ToDictionary throws on a repeated key, which makes uniqueness of keys, compared
    /// by ordinal, a condition too.
    /// </summary>
    private static Dictionary<string, CatalogEntry> BuiltCatalogue()
    {
        var file = FindBuiltCatalogue()
            ?? throw new InvalidOperationException("No painted content found: build src/DovraBirds (its build paints content/ next to the executable).");
        var catalog = ContentCatalog.Parse(File.ReadAllText(file), out var problems);
        Assert.Empty(problems);
        return catalog.Entries.ToDictionary(e => e.Key, StringComparer.Ordinal);
    }

    /// <summary>The newest content/catalog.json in a build output of src/DovraBirds, found from the repository root.</summary>
    private static string? FindBuiltCatalogue()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder until a folder holds the solution file. Past the
        // drive root Parent is null, which ends the loop and later yields a null result.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DovraBirds.slnx")))
        {
            dir = dir.Parent;
        }

        var bin = dir is null ? null : Path.Combine(dir.FullName, "src", "DovraBirds", "bin");
        if (bin is null || !Directory.Exists(bin))
        {
            return null;
        }

        // The search covers every configuration and framework below bin, but keeps a catalogue
        // only if its direct parent folder is called "content". With a Debug and a Release build
        // present, the one written last wins; with none, the result is null.
        return Directory.EnumerateFiles(bin, ContentCatalog.FileName, SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(Path.GetDirectoryName(f)) == "content")
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .FirstOrDefault();
    }

    [Fact]
    public void Every_key_the_renderers_address_is_in_the_built_catalogue()
    {
        var entries = BuiltCatalogue();
        var wanted = new List<string>
        {
            DownloadingHandler.ProbeKey,
            TraitKeys.SniperEyes,
            TraitKeys.DefaultWingFrame(2),
            TraitKeys.DefaultWingFrame(3),
        };
        wanted.AddRange(TraitKeys.DrawnKinds.Select(k => TraitKeys.DefaultTrait(k)).OfType<string>());
        wanted.AddRange(CloakHelper.Cloaks.Select(TraitKeys.Cloak));
        // Each shield needs one still picture plus FrameCount frames for arriving and as many for
        // breaking, numbered from 1.
        foreach (var shield in ShieldHealthModel.DefaultRenderOrder)
        {
            wanted.Add(ShieldArt.StillKey(shield));
            wanted.AddRange(Enumerable.Range(1, ShieldRenderer.FrameCount).Select(f => ShieldArt.NewFrameKey(shield, f)));
            wanted.AddRange(Enumerable.Range(1, ShieldRenderer.FrameCount).Select(f => ShieldArt.CrashFrameKey(shield, f)));
        }

        // Every generation-1 wing has its three frames; every trail parses and its sprites exist.
        var catalog = new TraitCatalog();
        Assert.True(catalog.LoadAllTraitsIfNotLoaded(entries.Keys));
        // Names holds one entry per wing frame file, so Distinct keeps a wing from being listed
        // three times. A wing "Sky" then asks for frames 1, 2 and 3, and a wing painted with two
        // frames would show up as missing.
        foreach (var wing in catalog.Names("Wings").Distinct())
        {
            wanted.AddRange(Enumerable.Range(1, 3).Select(f => TraitKeys.WingFrame(1, wing, f)));
        }

        var trails = entries.Values.Where(e => e.Key.StartsWith(TraitKeys.TrailFolder, StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so the trails must first be shown to exist.
        Assert.NotEmpty(trails);
        Assert.All(trails, t => Assert.Equal("template", t.Type));

        // Collecting the absent keys puts all of them in one failure message. It also has to come
        // before the type check, whose indexer would throw at the first absent key.
        var missing = wanted.Where(k => !entries.ContainsKey(k)).ToList();
        Assert.Empty(missing);
        Assert.All(wanted, k => Assert.Equal("sprite", entries[k].Type));
        Assert.All(TraitKeys.DrawnKinds.Select(k => k.ToString()), kind => Assert.NotEmpty(catalog.Names(kind)));
    }

    /// <summary>
    /// Four distinct keys mean that at least four tiers have a picture of their own. The key is
    /// passed as the assertion message so that a failure names it.
    /// </summary>
    [Fact]
    public void Every_goggles_tier_has_its_picture_in_the_built_catalogue()
    {
        var entries = BuiltCatalogue();
        var keys = Enum.GetValues<GogglesType>()
            .Select(t => GogglesView.SpriteKey(new Goggles { Type = t }))
            .ToList();
        Assert.Equal(4, keys.Distinct(StringComparer.Ordinal).Count());
        Assert.All(keys, k => Assert.True(entries.TryGetValue(k, out var e) && e.Type == "sprite", k));
    }

    [Fact]
    public void Every_trail_template_is_a_usable_trail()
    {
        var entries = BuiltCatalogue();
        // The null-forgiving mark holds because BuiltCatalogue has already thrown if no file was
        // found. Entry paths are relative to the folder of that file.
        var file = FindBuiltCatalogue()!;
        var folder = Path.GetDirectoryName(file)!;
        foreach (var entry in entries.Values.Where(e => e.Type == "template"))
        {
            var template = TrailTemplate.Parse(File.ReadAllText(Path.Combine(folder, entry.Path)), out var problem);
            Assert.True(template is not null, $"{entry.Key}: {problem}");
            // A template may do without a texture or a particle sprite, but one that it names must
            // be in the catalogue.
            Assert.True(template.Texture is null || entries.ContainsKey(template.Texture), entry.Key);
            Assert.True(template.Particles?.Sprite is null || entries.ContainsKey(template.Particles.Sprite), entry.Key);
        }
    }
}
