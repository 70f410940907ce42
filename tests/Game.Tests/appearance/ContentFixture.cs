/*
 * Builds scratch content folders and the apps that read them for the appearance tests. Folder
 * writes the files and a catalogue naming them, App opens such a folder with a fixed seed and a
 * manual clock, and Settle then steps frames until the asynchronous loads are done.
 */
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Timing;
using Game.Tests.Util;

namespace Game.Tests.Appearance;

/// <summary>A tiny content folder: every sprite key points at one small PNG, templates and texts carry their text.</summary>
internal static class ContentFixture
{
    private static readonly byte[] Png =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0, 64, 0, 0, 0, 64, 8, 6, 0, 0, 0,
    ];

    public static string Folder(IEnumerable<string> spriteKeys, IReadOnlyDictionary<string, string>? templates = null)
    {
        var folder = TestSupport.ScratchFolders.Create("content");
        Directory.CreateDirectory(Path.Combine(folder, "sprites"));
        File.WriteAllBytes(Path.Combine(folder, "sprites", "one.png"), Png);
        var catalog = new ContentCatalog();
        foreach (var key in spriteKeys)
        {
            catalog.Entries.Add(new CatalogEntry { Key = key, Type = "sprite", Path = "sprites/one.png" });
        }

        var n = 0;
        foreach (var (key, text) in templates ?? new Dictionary<string, string>())
        {
            // Files are numbered t0.json, t1.json and so on, so slashes in a key create no folders
            // and two keys cannot clash.
            var path = $"data/t{n++}.json";
            Directory.CreateDirectory(Path.Combine(folder, "data"));
            File.WriteAllText(Path.Combine(folder, path), text);
            catalog.Entries.Add(new CatalogEntry { Key = key, Type = "template", Path = path });
        }

        File.WriteAllText(Path.Combine(folder, ContentCatalog.FileName), catalog.ToJson());
        return folder;
    }

    public static TestApp App(string contentFolder) =>
        new(new AppOptions { Seed = 7, Clock = new ManualClock(0.1), ContentFolder = contentFolder });

    /// <summary>Runs frames until <paramref name="done"/> (file reads finish on the thread pool, so real time passes too).</summary>
    public static void Settle(App app, Func<bool> done)
    {
        // The limit is in real time because the app's clock is manual and says nothing about how
        // long file reads take.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // One frame runs before the first check, so that a condition such as "no pending loads" is
        // not met merely because nothing has started yet.
        app.RunFrames(1);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "The loads did not settle.");
            Thread.Sleep(1);
            app.RunFrames(1);
        }
    }
}
