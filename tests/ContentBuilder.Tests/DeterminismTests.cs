/*
 * Checks that content can be reproduced and that the written folder agrees with its catalogue. The
 * first test produces sampled entries twice and compares the bytes. The second writes the whole
 * plan to a temporary folder, reads it back through the engine's own parser, and compares entries,
 * files and sizes before deleting the folder.
 */
using ContentBuilder.Building;
using SkiaSharp;
using Utils;

namespace ContentBuilder.Tests;

public class DeterminismTests
{
    /// <summary>
    /// One or two samples per family, among them layers, a shield, an egg, sounds and a trail,
    /// since producing the whole plan twice would cost more.
    /// </summary>
    public static TheoryData<string> Samples() =>
    [
        ContentKeys.ProbeKey,
        ContentKeys.WingFrameKey(1, "Steel", 2),
        ContentKeys.TraitKey(1, TraitType.Background, "Night"),
        ContentKeys.CloakKey("Light green"),
        ContentKeys.ShieldBreakKey("Feeble-stick-shield", 6),
        ContentKeys.EggKey("Double-Mutated"),
        ContentKeys.AudioKey("SniperShoot"),
        ContentKeys.AudioKey("GameStartClip"),
        ContentKeys.TrailKey("Rainbow"),
    ];

    [Theory]
    [MemberData(nameof(Samples))]
    public void ProducingAnEntryTwiceGivesIdenticalBytes(string key)
    {
        var item = ContentPlan.Build().Single(i => i.Key == key);
        // The arrays are compared byte by byte, so a time stamp or unseeded random value in the
        // output would show.
        Assert.Equal(item.Produce(), item.Produce());
    }

    [Fact]
    public void WrittenFolderHoldsEveryCataloguedFileAndBirdLayersShareOneCanvas()
    {
        // A fresh GUID keeps runs at the same time out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "content-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var plan = ContentPlan.Build();
            ContentWriter.Write(folder, plan);
            // The engine's content store reads the catalogue without dropping anything.
            var catalog = Engine.Content.ContentCatalog.Parse(File.ReadAllText(Path.Combine(folder, ContentWriter.CatalogFile)), out var problems);
            Assert.Empty(problems);
            Assert.Equal(plan.Count, catalog.Entries.Count);
            // The size the catalogue states must be the file's length on disk.
            Assert.All(catalog.Entries, e => Assert.Equal(new FileInfo(Path.Combine(folder, e.Path)).Length, e.Size));
            foreach (var item in plan)
            {
                var file = Path.Combine(folder, item.Path);
                Assert.True(File.Exists(file), "missing file for " + item.Key);
                // The && binds before the ||: generation layers are measured regardless, while
                // pictures under Default/ are measured unless they belong to RankedLeagues.
                if (item.Key.StartsWith(ContentKeys.NewSprites + "BirdGen", StringComparison.Ordinal) || item.Key.StartsWith(ContentKeys.Root + "Default/", StringComparison.Ordinal) && !item.Key.Contains("RankedLeagues", StringComparison.Ordinal))
                {
                    // The codec reads the size without decoding pixels, and disposing it here
                    // releases the file before the folder is deleted.
                    using var codec = SKCodec.Create(file);
                    Assert.Equal(512, codec.Info.Width);
                    Assert.Equal(512, codec.Info.Height);
                }
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
