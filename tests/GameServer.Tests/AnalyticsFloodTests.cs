/*
 * Checks that the limits on analytics hold, both for a flood from many addresses and for one
 * source that uses up its quota. Both tests post batches of 200 events and then compare the
 * replies or the file sizes with rows counted straight from the database. The flood test gives
 * every client its own loopback address through From, so that the limits per address do not stop
 * the load before the global limit is reached.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using GameServer.Storage;
using Xunit.Abstractions;

namespace GameServer.Tests;

/// <summary>Analytics from many addresses at once, as fast as they can send: the disk grows by a bounded amount.</summary>
public sealed class AnalyticsFloodTests(ITestOutputHelper output)
{
    [Fact]
    public async Task FiftyAddressesForTenSecondsGrowTheDatabaseByABoundedAmount()
    {
        await using var server = await TestServer.Start(o => o with { Limits = o.Limits with { PerAddressPerSecond = 50, PerWalletPerSecond = 20 } });
        var file = Path.Combine(server.Folder, "game-server.db");
        // SQLite keeps recent writes in the write-ahead log beside the main file, so the main file
        // alone would hide growth. A file that does not exist counts as zero.
        long Disk() => new[] { "", "-wal", "-shm" }.Sum(s => File.Exists(file + s) ? new FileInfo(file + s).Length : 0);
        var before = Disk();
        var batch = Batch();
        var watch = Stopwatch.StartNew();
        var statuses = await Task.WhenAll(Enumerable.Range(0, 50).Select(async i =>
        {
            using var http = From(new IPAddress([127, 0, 1, (byte)(i + 1)]), server.Host.BaseAddress);
            var codes = new Dictionary<HttpStatusCode, int>();
            while (watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                using var content = new ByteArrayContent(batch);
                content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
                using var reply = await http.PostAsync("api/v1/analytics", content);
                codes[reply.StatusCode] = codes.GetValueOrDefault(reply.StatusCode) + 1;
            }

            return codes;
        }));
        // Both sizes are taken before the counting connection is opened, so that connection cannot
        // affect them.
        var growth = Disk() - before;
        var wal = server.Host.Services.Database.WalBytes;
        long stored;
        await using (var connection = await server.Host.Services.Database.OpenAsync())
        {
            stored = await AnalyticsStore.Count(connection, "MenuOpened");
        }

        // Counts 200 events for every OK reply, whether or not they were stored; the number only
        // serves the message.
        var posted = statuses.Sum(s => s.GetValueOrDefault(HttpStatusCode.OK)) * 200L;
        var limits = server.Host.Services.Options.Analytics;
        var figures = $"{posted} events posted in 10 s from 50 addresses, {stored} stored; the database grew {growth / 1e6:F1} MB (write-ahead log {wal / 1e6:F1} MB)";
        output.WriteLine(figures);
        // Allows a burst of two seconds' worth plus the steady rate over the elapsed time, about
        // 12 times the rate for a 10 second run. The clock still runs here, so a slow finish only
        // widens the bound.
        Assert.True(stored <= (limits.GlobalPerSecond * 2) + (limits.GlobalPerSecond * watch.Elapsed.TotalSeconds), figures);
        Assert.True(growth < 32_000_000, figures);
        Assert.True(wal <= limits.WalLimitBytes + Database.JournalSizeLimit, figures);
    }

    [Fact]
    public async Task OneSourceGetsItsQuotaAndBulkEventsAreKeptOneInTenWithTheirWeight()
    {
        await using var server = await TestServer.Start();
        var limits = server.Host.Services.Options.Analytics;
        async Task<(int Accepted, int Stored, int Dropped)> Post(string name)
        {
            using var content = new ByteArrayContent(Batch(name));
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            using var reply = await server.Http.PostAsync("api/v1/analytics", content);
            using var body = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
            var data = body.RootElement.GetProperty("data");
            return (data.GetProperty("accepted").GetInt32(), data.GetProperty("stored").GetInt32(), data.GetProperty("dropped").GetInt32());
        }

        var watch = Stopwatch.StartNew();
        // One in ten of the 200 bulk events is kept, and the 180 left out by sampling are not
        // reported as dropped.
        Assert.Equal((200, 20, 0), await Post("PlayerKilled"));
        var stored = 20;
        var answers = new List<(int Accepted, int Stored, int Dropped)>();
        // The 20 rows above already used part of the quota. With a quota of 1000, say, five
        // batches bring the total to 1020, so the last one must lose events as long as the refill
        // stays below 20.
        for (var i = 0; i < limits.PerSourcePerMinute / 200; i++)
        {
            answers.Add(await Post("MenuOpened"));
            stored += answers[^1].Stored;
        }

        // the quota, and what the bucket refilled meanwhile (a minute's quota spread over the minute)
        var refilled = (int)Math.Ceiling(watch.Elapsed.TotalSeconds * limits.PerSourcePerMinute / 60.0);
        // With the same quota of 1000, a run of 3 seconds would allow 50 more.
        Assert.InRange(stored, limits.PerSourcePerMinute, limits.PerSourcePerMinute + refilled);
        Assert.True(answers[^1].Dropped > 0, string.Join(", ", answers));
        await using var connection = await server.Host.Services.Database.OpenAsync();
        Assert.Equal(20, await AnalyticsStore.Count(connection, "PlayerKilled"));
        // Count returns the rows and Estimate applies their weight: 20 rows standing for ten
        // events each give 200.
        Assert.Equal(200, await AnalyticsStore.Estimate(connection, "PlayerKilled"));
    }

    /// <summary>200 design events of about 300 bytes each, as the game batches them.</summary>
    private static byte[] Batch(string name = "MenuOpened")
    {
        var events = string.Join(",", Enumerable.Range(0, 200).Select(i =>
            $"{{\"time\":\"2027-01-01T00:00:00Z\",\"kind\":\"design\",\"event\":\"{name}\",\"fields\":{{\"page\":\"{new string('p', 200)}\",\"n\":\"{i}\"}}}}"));
        return Encoding.UTF8.GetBytes($"{{\"session\":\"s\",\"events\":[{events}]}}");
    }

    /// <summary>A client whose connections come from <paramref name="local"/> (any 127.x address reaches this machine).</summary>
    private static HttpClient From(IPAddress local, Uri server) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancellationToken) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                // Binding before connecting sets the address the server sees as the sender; port 0
                // lets the system pick a free port.
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, context.DnsEndPoint.Port), cancellationToken);
                // The stream now owns the socket and closes it, so the catch below only has to
                // clean up when binding or connecting fails.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    { BaseAddress = server };
}
