/*
 * Runs RemoteContentSource against a local test server to check downloading, resuming, refusing
 * bad content and working offline. MakeFolder writes the files and a matching catalogue,
 * RemoteContentServer serves that folder, and the source downloads into a temporary cache folder.
 * The server's Requests, Missing and Truncated members let a test see what was fetched or make a
 * fetch fail. Two tests then add the source to an app, whose content calls are posted and need the
 * app stepped until their tasks complete.
 */
using System.Text;
using Engine.Content;
using TestSupport;

namespace Engine.Tests.Content;

public class RemoteContentTests
{
    /// <summary>
    /// Returns a fresh folder holding the given files plus a catalogue that lists them. Paths are
    /// relative to that folder and need a subfolder part, as each file's directory is created
    /// first.
    /// </summary>
    private static string MakeFolder(params (string Key, string Path, string Text)[] files)
    {
        var folder = TestApp.TempFolder();
        var catalog = new ContentCatalog();
        foreach (var (key, path, text) in files)
        {
            var full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            // Size has to equal the length on disk, since the tests compare download totals with
            // it. File.WriteAllText writes UTF-8 without a byte order mark, so the UTF-8 byte
            // count matches.
            catalog.Entries.Add(new CatalogEntry { Key = key, Type = "text", Path = path, Size = Encoding.UTF8.GetByteCount(text) });
        }

        File.WriteAllText(Path.Combine(folder, ContentCatalog.FileName), catalog.ToJson());
        return folder;
    }

    /// <summary>
    /// The sizes are 200,000, 70,000 and 7 bytes, so a full download is 270,007. The key and path
    /// with a space check that such names survive the trip through a URL.
    /// </summary>
    private static readonly (string, string, string)[] ThreeFiles =
    [
        ("Data/A", "data/a.json", new string('a', 200_000)),
        ("Data/B b", "data/b b.json", new string('b', 70_000)),
        ("Data/C", "data/c.json", "{\"c\":3}"),
    ];

    private sealed class Recorder : IProgress<ContentDownloadProgress>
    {
        public List<ContentDownloadProgress> Reports { get; } = [];

        public void Report(ContentDownloadProgress value)
        {
            // List does not support concurrent Add, so the lock keeps the list whole if reports
            // arrive on several threads at once.
            lock (Reports)
            {
                Reports.Add(value);
            }
        }
    }

    [Fact]
    public async Task A_download_reports_progress_per_key_and_overall_and_its_catalogue_overrides_the_local_one()
    {
        using var server = new RemoteContentServer(MakeFolder(ThreeFiles));
        var local = MakeFolder(("Data/A", "data/a.json", "local"), ("Data/Local", "data/local.json", "only here"));
        var cache = TestApp.TempFolder();
        using var source = new RemoteContentSource(server.Url, cache);
        var recorder = new Recorder();

        var download = source.Download(recorder);
        Assert.True(await download.Task);

        Assert.Equal(270_007, download.TotalBytes);
        Assert.Equal(270_007, download.DownloadedBytes);
        Assert.Equal(1f, download.Fraction);
        Assert.Empty(download.FailedKeys);
        var reports = recorder.Reports;
        // Comparing the sequence with its own sorted copy proves that the overall byte count never
        // goes down from one report to the next.
        Assert.Equal(reports.Select(r => r.DownloadedBytes).Order(), reports.Select(r => r.DownloadedBytes));
        Assert.All(ThreeFiles, f => Assert.Equal(1f, reports.Last(r => r.Key == f.Item1).KeyFraction));
        Assert.Equal(1f, reports[^1].Fraction);
        Assert.Equal(new string('b', 70_000), File.ReadAllText(Path.Combine(cache, "data", "b b.json")));

        using var app = TestApp.Create(contentFolder: local);
        Task<bool>? added = null;
        app.Post(() => added = app.Content.AddSourceAsync(source));
        // The posted action runs only when the app steps, so added is still null at first; the
        // pattern treats null as not completed.
        Assert.True(WallClockStepping.RunUntil(app.Step, () => added is { IsCompleted: true }, 30));
        Assert.True(await added!);
        Task<string?>? a = null, onlyLocal = null, missing = null;
        app.Post(() =>
        {
            a = app.Content.LoadAsync<string>("Data/A");
            onlyLocal = app.Content.LoadAsync<string>("Data/Local");
            missing = app.Content.LoadAsync<string>("Data/Nowhere");
        });
        Assert.True(WallClockStepping.RunUntil(app.Step, () => a is { IsCompleted: true } && onlyLocal is { IsCompleted: true } && missing is { IsCompleted: true }, 30));
        // The local file under the same key holds five characters, so a length of 200,000 proves
        // that the remote one won.
        Assert.Equal(200_000, (await a!)!.Length);
        Assert.Equal("only here", await onlyLocal!);
        Assert.Null(await missing!);
    }

    [Fact]
    public async Task A_second_run_fetches_nothing_and_a_partly_fetched_file_is_resumed()
    {
        using var server = new RemoteContentServer(MakeFolder(ThreeFiles));
        var cache = TestApp.TempFolder();
        using (var first = new RemoteContentSource(server.Url, cache))
        {
            Assert.True(await first.Download().Task);
        }

        // Cut one cached file back to a partial fetch, as an interrupted run leaves it.
        var a = Path.Combine(cache, "data", "a.json");
        File.WriteAllText(a + ".part", new string('a', 50_000));
        // With the finished file gone, only the 50,000 byte .part file is left for the next run to
        // build on.
        File.Delete(a);
        server.Requests.Clear();

        using var second = new RemoteContentSource(server.Url, cache);
        var download = second.Download();
        Assert.True(await download.Task);
        // Only what is still to be fetched counts: 200,000 - 50,000 = 150,000. The two files
        // already cached add nothing.
        Assert.Equal(150_000, download.TotalBytes);
        // The catalogue is requested again even with a cached copy, then only the rest of the one
        // unfinished file, from byte 50,000 on.
        Assert.Equal(["catalog.json", "data/a.json bytes=50000-"], server.Requests);
        Assert.Equal(new string('a', 200_000), File.ReadAllText(a));

        server.Requests.Clear();
        using var third = new RemoteContentSource(server.Url, cache);
        var nothing = third.Download();
        Assert.True(await nothing.Task);
        Assert.Equal(0, nothing.TotalBytes);
        Assert.Equal(["catalog.json"], server.Requests);
    }

    [Fact]
    public async Task A_missing_or_truncated_file_is_refused_and_never_lands_in_the_cache()
    {
        using var server = new RemoteContentServer(MakeFolder(ThreeFiles));
        server.Missing.Add("data/c.json");
        server.Truncated["data/a.json"] = 1_000;
        var cache = TestApp.TempFolder();
        using var source = new RemoteContentSource(server.Url, cache);

        var download = source.Download();
        Assert.False(await download.Task);

        // Sorted first, so the check does not depend on which download fails first.
        Assert.Equal(["Data/A", "Data/C"], download.FailedKeys.Order());
        Assert.NotNull(download.Error);
        Assert.False(File.Exists(Path.Combine(cache, "data", "a.json")));
        Assert.False(File.Exists(Path.Combine(cache, "data", "c.json")));
        Assert.True(File.Exists(Path.Combine(cache, "data", "b b.json")));
        // The 1,000 bytes received of the cut file count as held although the file is not in the
        // cache under its final name: 199,000 bytes of it plus the 7 of data/c.json leave 199,007
        // missing.
        Assert.Equal(270_007 - 70_000, source.MissingBytes() + 1_000);
    }

    /// <summary>
    /// The cases are JSON that breaks off, text that is not JSON, and null, which stands for a
    /// catalogue the server does not have.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"entries\": [ { \"key\": ")]
    [InlineData("not json at all")]
    [InlineData(null)]
    public async Task A_malformed_or_missing_catalogue_is_refused_and_the_store_and_cache_stay_as_they_were(string? catalogue)
    {
        var remote = MakeFolder(ThreeFiles);
        using var server = new RemoteContentServer(remote);
        var local = MakeFolder(("Data/A", "data/a.json", "local"));
        var cache = TestApp.TempFolder();
        if (catalogue is null)
        {
            server.Missing.Add("catalog.json");
        }
        else
        {
            // Replaces only the catalogue that MakeFolder wrote; the three data files stay, so a
            // refusal can come from the catalogue alone.
            File.WriteAllText(Path.Combine(remote, ContentCatalog.FileName), catalogue);
        }

        using var source = new RemoteContentSource(server.Url, cache);
        var download = source.Download();
        Assert.False(await download.Task);
        Assert.NotNull(download.Error);
        Assert.Equal(0, download.TotalBytes);
        Assert.False(File.Exists(Path.Combine(cache, ContentCatalog.FileName)));

        using var app = TestApp.Create(contentFolder: local);
        Task<bool>? added = null;
        app.Post(() => added = app.Content.AddSourceAsync(source));
        Assert.True(WallClockStepping.RunUntil(app.Step, () => added is { IsCompleted: true }, 30));
        // A source with neither a usable remote catalogue nor a cached one is not added, so the
        // key below still gives the local text.
        Assert.False(await added!);
        Task<string?>? a = null;
        app.Post(() => a = app.Content.LoadAsync<string>("Data/A"));
        Assert.True(WallClockStepping.RunUntil(app.Step, () => a is { IsCompleted: true }, 30));
        Assert.Equal("local", await a!);
    }

    [Fact]
    public async Task With_the_server_gone_the_cached_catalogue_and_files_still_answer()
    {
        var cache = TestApp.TempFolder();
        string url;
        // Leaving this block disposes the first source and then the server, so the url kept
        // outside it no longer has anything answering.
        using (var server = new RemoteContentServer(MakeFolder(ThreeFiles)))
        {
            url = server.Url;
            using var first = new RemoteContentSource(url, cache);
            Assert.True(await first.Download().Task);
        }

        using var offline = new RemoteContentSource(url, cache, timeout: TimeSpan.FromSeconds(5));
        var catalog = await offline.LoadCatalogAsync();
        Assert.Equal(3, catalog!.Entries.Count);
        Assert.Equal("{\"c\":3}", System.Text.Encoding.UTF8.GetString((await offline.ReadAsync("data/c.json"))!));
        Assert.Equal(0, offline.MissingBytes());
    }
}
