/*
 * Checks what the game server hands out under DovraDoruve/. One test builds a small content
 * folder, starts a server on it and reads it back twice: with plain HTTP requests, then through
 * the game's own RemoteContentSource. The other passes a versions manifest in the server options
 * and reads it back as JSON. Each test starts its own server, so the options of one don't reach
 * the other.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Engine.Content;

namespace GameServer.Tests;

public sealed class ContentTests
{
    [Fact]
    public async Task TheContentFolderIsServedWithRangesAndTheGameReadsItsCatalogue()
    {
        var content = Path.Combine(Path.GetTempPath(), "dovra-gs-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "data"));
        // The values repeat after 251 bytes, so a slice from a wrong offset differs unless it is
        // off by a multiple of 251. Byte 1000, for example, is 1000 - 3 * 251 = 247.
        var bytes = Enumerable.Range(0, 5000).Select(i => (byte)(i % 251)).ToArray();
        await File.WriteAllBytesAsync(Path.Combine(content, "data", "blob.bin"), bytes);
        await File.WriteAllTextAsync(Path.Combine(content, "catalog.json"), $$"""
            {"version": 1, "entries": [{"key": "Assets/Blob.bin", "type": "bytes", "path": "data/blob.bin", "size": {{bytes.Length}}}]}
            """);
        try
        {
            // The server and the remote source are disposed when the try block is left, before the
            // finally block deletes the folder they use.
            await using var server = await TestServer.Start(o => o with { ContentFolder = content });

            using var request = new HttpRequestMessage(HttpMethod.Get, "DovraDoruve/data/blob.bin");
            // An HTTP range includes both ends and a C# range leaves out its end, so 1000 to 1009
            // is bytes[1000..1010], ten bytes.
            request.Headers.Range = new RangeHeaderValue(1000, 1009);
            using var partial = await server.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
            Assert.Equal(bytes[1000..1010], await partial.Content.ReadAsByteArrayAsync());

            Assert.NotEqual(HttpStatusCode.OK, (await server.Http.GetAsync("DovraDoruve/%2e%2e/%2e%2e/%2e%2e/etc/passwd")).StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("DovraDoruve/data/none.bin")).StatusCode);

            // The cache lies inside the content folder, so the one delete at the end removes it
            // too.
            var cache = Path.Combine(content, "cache");
            using var remote = new RemoteContentSource(new Uri(server.Host.BaseAddress, "DovraDoruve/").AbsoluteUri, cache);
            var catalog = await remote.LoadCatalogAsync();
            Assert.Equal("Assets/Blob.bin", Assert.Single(catalog!.Entries).Key);
            Assert.Equal(bytes, await remote.ReadAsync("data/blob.bin"));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public async Task VersionsManifestComesFromTheServerSettings()
    {
        await using var server = await TestServer.Start(o => o with
        {
            Versions = new VersionsManifest { MinimalVersion = "0.2", RecommendedVersion = "0.3.1", LatestVersion = "0.4", DownloadUrl = "https://example.org/get", IsDemoModeEnabled = false },
        });
        using var document = JsonDocument.Parse(await server.Http.GetStringAsync("DovraDoruve/versions.json"));
        var android = document.RootElement.GetProperty("Android");
        Assert.Equal("0.2", android.GetProperty("MinimalVersion").GetString());
        Assert.Equal("0.3.1", android.GetProperty("RecommendedVersion").GetString());
        Assert.Equal("0.4", android.GetProperty("LatestVersion").GetString());
        Assert.Equal("https://example.org/get", android.GetProperty("DownloadUrl").GetString());
        Assert.False(android.GetProperty("IsDemoModeEnabled").GetBoolean());
        // For IOS only the presence of the section is checked, not its values.
        Assert.True(document.RootElement.TryGetProperty("IOS", out _));
    }
}
