/*
 * Checks that the loader component reads the league table from an app's content folder and
 * publishes it to RankedService, whose static calls work on the current app's state. A test writes
 * the folder first, then creates the app, builds the client, starts a lookup and only then adds
 * the loader. Pump steps frames until the background work has come back, after which the results
 * are read.
 */
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Game.Client;
using Ranked;
using TestSupport;

namespace Game.Tests.Ranked;

public sealed class RankedConfigLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each has its own folder, deleted after
    /// the test's app is disposed.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("leagues-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheLoaderPublishesTheTableOfTheContentFolder()
    {
        WriteContent($"[{LeagueTable.RecordJson(99)},{LeagueTable.RecordJson(199)},{LeagueTable.RecordJson(299)}]");
        using var app = new App(new AppOptions { ContentFolder = _folder });
        GameClient.Build(app);
        // Asked before the loader exists, so this lookup has to wait and be completed by the
        // table's arrival.
        var lookup = RankedService.GetLeagueByRating(150, 9999);

        var loader = new GameObject("Leagues").AddComponent<RankedConfigLoader>();
        Pump(app, loader, lookup);

        Assert.True(lookup.IsCompletedSuccessfully);
        Assert.True(loader.Loading!.IsCompletedSuccessfully);
        // Rating 150 is past 99 but within 199, which gives index 1; with three leagues, indexes 1
        // and 2 are the last two.
        Assert.Equal(1, LeagueAt(app, lookup).Index);
        Assert.True(RankedService.IsLastTwoLeagues(LeagueAt(app, lookup)));
    }

    /// <summary>
    /// The first case is a record lacking its other fields; the null case gives the app no content
    /// folder at all.
    /// </summary>
    [Theory]
    [InlineData("[{\"League\":0}]")]
    [InlineData(null)]
    public void ATableThatCannotBeLoadedIsLoggedAndLookupsKeepWaiting(string? table)
    {
        if (table is not null)
        {
            WriteContent(table);
        }

        using var app = new App(new AppOptions { ContentFolder = table is null ? null : _folder });

        GameClient.Build(app);
        var errors = new List<string>();
        // Subscribed before the loader is added, so its error cannot be missed.
        app.Log.MessageReceived += (message, _, level) =>
        {
            if (level >= LogLevel.Error)
            {
                errors.Add(message);
            }
        };
        var lookup = RankedService.GetLeagueByRating(150, 9999);

        var loader = new GameObject("Leagues").AddComponent<RankedConfigLoader>();
        // The lookup is not handed to Pump because it is expected to stay pending, which would use
        // up the whole deadline.
        Pump(app, loader);

        Assert.False(lookup.IsCompleted);
        Assert.False(RankedService.State.HasConfig);
        Assert.Contains(errors, e => e.Contains("config_leagues.json", StringComparison.Ordinal));
    }

    [Fact]
    public void EachClientHasItsOwnTable()
    {
        using var first = new App();
        GameClient.Build(first);
        RankedService.SetConfig(LeagueTable.Five());
        Assert.True(RankedService.State.HasConfig);

        using var second = new App();

        GameClient.Build(second);
        // The second app is current by now, so the table set for the first must not show through
        // the static service.
        Assert.False(RankedService.State.HasConfig);
    }

    // The content store reads files off the main thread; step frames until the load has come back.
    // The file is read off the main thread and the waiting lookup resumes on it one frame or more
    // later, so frames are stepped until both are done (or a generous deadline passes).
    private static void Pump(App app, RankedConfigLoader loader, Task? alsoWaitFor = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // A load that has not started (Loading is null) counts as unfinished, while a null extra
        // task adds no wait. Reaching the deadline throws nothing; the caller's asserts then fail
        // instead.
        while ((loader.Loading is not { IsCompleted: true } || alsoWaitFor is { IsCompleted: false })
            && DateTime.UtcNow < deadline)
        {
            app.Step();
            Thread.Sleep(1);
        }

        app.Step();
    }

    private static RankedLeague LeagueAt(App app, Task<RankedLeague> lookup)
    {
        Assert.Same(app, App.Current);
        Assert.True(lookup.IsCompletedSuccessfully);
        // The task is known to be complete here, so GetResult returns at once and cannot block the
        // thread that steps the frames.
        return lookup.GetAwaiter().GetResult();
    }

    private void WriteContent(string table)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
        File.WriteAllText(Path.Combine(_folder, "data", "config_leagues.json"), table);
        // The catalog maps the asset key to a path relative to the content folder, so that path
        // must match where the table was just written.
        File.WriteAllText(
            Path.Combine(_folder, "catalog.json"),
            """{"version":1,"entries":[{"key":"Assets/AddressableSprites/NewSprites/config_leagues.json","type":"text","path":"data/config_leagues.json"}]}""");
    }
}
