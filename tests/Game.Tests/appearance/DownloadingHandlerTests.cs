/*
 * Drives DownloadingHandler against a content server that lives in memory and records what the
 * player would see on the banner. Folder answers the HTTP requests, Files supplies a catalogue
 * with one text entry, and Run walks an app through sizing, downloading and finishing. The gate in
 * Folder holds the data back, so the progress state lasts long enough to be observed. The data
 * folder on disk is what carries a finished download over to a second app.
 */
using System.Net;
using System.Text;
using Engine.Content;
using Game.Appearance;
using Game.Client;
using Game.Server;
using Utils;

namespace Game.Tests.Appearance;

public class DownloadingHandlerTests
{
    /// <summary>
    /// A megabyte is 1,048,576 bytes here: 10,000,000 bytes give 9.54, and 5,000 bytes give 0.0048,
    /// which is shown as 0.00.
    /// </summary>
    [Theory]
    [InlineData(1_048_576, 3_145_728, "Downloading 1.00MB/3.00MB")]
    [InlineData(0, 524_288, "Downloading 0.00MB/0.50MB")]
    [InlineData(5_000, 10_000_000, "Downloading 0.00MB/9.54MB")]
    public void The_progress_text_shows_megabytes_with_two_decimals(long done, long total, string text) =>
        Assert.Equal(text, DownloadingHandler.FormatProgress(done, total));

    /// <summary>
    /// Texts, "show" and "hide" go into one list, so the order between them can be checked as well
    /// as their content.
    /// </summary>
    private sealed class Banner : IMessageBanner
    {
        public List<string> Events { get; } = [];

        public void SetMessage(string text) => Events.Add(text);

        public void Show() => Events.Add("show");

        public void Hide() => Events.Add("hide");
    }

    /// <summary>A content folder answered from memory.</summary>
    private sealed class Folder(Dictionary<string, byte[]> files) : HttpMessageHandler
    {
        /// <summary>Files other than the catalogue are held back until this opens.</summary>
        public TaskCompletionSource Gate { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// The catalogue is answered at once, so sizes are known while the data still waits at the
        /// gate. An unknown path gets its 404 after the gate opens, and a cancelled request leaves
        /// the wait through its token.
        /// </summary>
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Cuts off the folder prefix used by Remote and unescapes the rest, so that it equals
            // a plain key such as "data/probe.txt".
            var path = Uri.UnescapeDataString(request.RequestUri!.AbsolutePath["/DovraDoruve/".Length..]);
            if (path != ContentCatalog.FileName)
            {
                await Gate.Task.WaitAsync(cancellationToken);
            }

            return files.TryGetValue(path, out var bytes)
                ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(bytes) }
                : new HttpResponseMessage(HttpStatusCode.NotFound);
        }
    }

    /// <summary>
    /// Each 'x' is one byte in UTF-8, so the file is exactly 300,000 bytes and the size in the
    /// catalogue agrees with it. Divided by 1,048,576 that is 0.286, the "0.29MB" expected later.
    /// </summary>
    private static Dictionary<string, byte[]> Files()
    {
        var data = Encoding.UTF8.GetBytes(new string('x', 300_000));
        var catalog = new ContentCatalog
        {
            Entries = [new CatalogEntry { Key = DownloadingHandler.ProbeKey, Type = "text", Path = "data/probe.txt", Size = data.Length }],
        };
        return new() { ["catalog.json"] = Encoding.UTF8.GetBytes(catalog.ToJson()), ["data/probe.txt"] = data };
    }

    private static GameClientParts Remote(Folder folder) => new() { RemoteContentFolder = "http://content.test/DovraDoruve/", RemoteContentHandler = folder };

    /// <summary>
    /// The order matters: the banner is attached before any frame runs, three frames pass with the
    /// gate shut so that progress can be shown, and two more follow the end so that the banner can
    /// be hidden.
    /// </summary>
    private static (Banner Banner, DownloadingHandler Handler) Run(Util.TestApp test, Folder folder)
    {
        var app = test.App;
        Assert.True(app.Services.TryGet<RemoteContent>(out _));
        var banner = new Banner();
        var handler = new Engine.GameObject("Downloader").AddComponent<DownloadingHandler>();
        handler.MessageDisplay = banner;
        // Being done also ends the wait, because a download with nothing left to fetch may finish
        // without passing through a sized state that is seen here.
        ContentFixture.Settle(app, () => handler.Download is { IsSized: true } || handler.Download is { IsDone: true });
        app.RunFrames(3);
        folder.Gate.TrySetResult();
        ContentFixture.Settle(app, () => handler.Download is { IsDone: true });
        app.RunFrames(2);
        return (banner, handler);
    }

    [Fact]
    public void A_download_shows_its_progress_and_hides_the_banner_and_a_second_run_shows_nothing()
    {
        var data = TestSupport.ScratchFolders.Create("data");
        var files = Files();
        var folder = new Folder(files);
        // The first app is disposed at the end of this block, before the second one opens the same
        // data folder.
        using (var first = new Util.TestApp(new Engine.Hosting.AppOptions { Seed = 1, DataFolder = data }, Remote(folder)))
        {
            var (banner, handler) = Run(first, folder);
            Assert.True(handler.Download!.Succeeded);
            Assert.Equal(300_000, handler.TotalSize);
            Assert.Equal("show", banner.Events[0]);
            Assert.Equal("hide", banner.Events[^1]);
            // Between the opening "show" and the closing "hide" there may be any number of texts,
            // depending on the frames, but each must be a progress text.
            Assert.All(banner.Events.Skip(1).SkipLast(1), e => Assert.StartsWith("Downloading ", e));
            Assert.EndsWith("/0.29MB", banner.Events[1]);
        }

        // The second server holds the same files, so the empty banner comes from what the first
        // run left in the data folder.
        var again = new Folder(files);
        using var second = new Util.TestApp(new Engine.Hosting.AppOptions { Seed = 1, DataFolder = data }, Remote(again));
        var (shown, _) = Run(second, again);
        Assert.Empty(shown.Events);
    }

    [Fact]
    public void A_failed_download_hides_the_banner_and_is_logged_from_the_content_loader()
    {
        var files = Files();
        // The catalogue was built before this removal and still lists the file, so the download is
        // sized and then meets a 404.
        files.Remove("data/probe.txt");
        var data = TestSupport.ScratchFolders.Create("data");
        var folder = new Folder(files);
        using var test = new Util.TestApp(new Engine.Hosting.AppOptions { Seed = 1, DataFolder = data }, Remote(folder));
        var traces = new List<string>();
        test.App.Log.MessageReceived += (_, trace, level) => traces.Add(trace);
        var (banner, handler) = Run(test, folder);
        Assert.False(handler.Download!.Succeeded);
        // The failure may come before the banner was shown, so no events at all is accepted;
        // otherwise the last one must be "hide".
        Assert.True(banner.Events.Count == 0 || banner.Events[^1] == "hide", "The banner is never left showing.");
        Assert.Contains(traces, t => t.Contains("Engine.Content", StringComparison.Ordinal));
    }
}
