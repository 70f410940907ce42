/*
 * Checks the path of analytics events from ServerAnalyticsClient to the server's database, and to
 * an offline sink when the server cannot be reached. One long test goes through a full batch, an
 * explicit flush, a batch sent by age and a closed port, counting rows or sink entries after each.
 * The last request bypasses the client to check the server's own validation.
 */
using System.Net;
using System.Net.Sockets;
using Game.Server;
using GameServer.Storage;
using Utils;

namespace GameServer.Tests;

public sealed class AnalyticsTests
{
    [Fact]
    public async Task TheGamesAnalyticsReachTheServerInBatchesAndFallBackToTheFileOffline()
    {
        await using var server = await TestServer.Start();
        var offline = new MemoryAnalyticsClient();
        var signature = server.DemoToken;
        await server.Client.GetAuth(signature);
        using (var client = new ServerAnalyticsClient(new Uri(server.Host.BaseAddress, "api/v1/analytics"), offline, () => signature))
        {
            // Five more than a batch: the full batch goes out unasked and the other five stay
            // pending.
            for (var i = 0; i < ServerAnalyticsClient.BatchSize + 5; i++)
            {
                AnalyticsHelper.ChangeBird(client);
            }

            await client.LastSend;                     // the first full batch left by itself
            Assert.Equal(5, client.PendingCount);
            client.ProgressionEvent(ProgressionStatus.Start, "Standard");
            client.BusinessEvent("DVX", 3, "Contract", "h1", "t1");
            // Sends the five pending events together with the two just added, before the client is
            // disposed.
            await client.Flush();
        }

        Assert.Empty(offline.Events);
        await using (var connection = await server.Host.Services.Database.OpenAsync())
        {
            Assert.Equal(ServerAnalyticsClient.BatchSize + 5, await AnalyticsStore.Count(connection, "ChangeBird"));
            Assert.Equal(1, await AnalyticsStore.Count(connection, "Standard"));
            Assert.Equal(1, await AnalyticsStore.Count(connection, "Contract"));
        }

        // A lone event leaves on its own once its batch is old enough.
        using (var quiet = new ServerAnalyticsClient(new Uri(server.Host.BaseAddress, "api/v1/analytics"), offline, () => null, batchAge: TimeSpan.FromMilliseconds(200)))
        {
            // This client has no signature, so the row also shows that events are stored without
            // sign-in.
            quiet.DesignEvent("WalletConnectionStarted");
            await using var connection = await server.Host.Services.Database.OpenAsync();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // Polls the database because the send is started by the batch's age and not by the
            // test.
            while (await AnalyticsStore.Count(connection, "WalletConnectionStarted") == 0)
            {
                Assert.True(DateTime.UtcNow < deadline, "the lone event was never sent");
                await Task.Delay(50);
            }
        }

        // No server: the batch goes to the offline sink, nothing is lost.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The port was free a moment ago and its listener is stopped, so connecting to it is
        // refused.
        var closed = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/api/v1/analytics");
        listener.Stop();
        var file = new MemoryAnalyticsClient();
        using (var unreachable = new ServerAnalyticsClient(closed, file, () => null))
        {
            unreachable.DesignEvent("PlayerKilled");
            await unreachable.Flush();
            // Not flushed on purpose: disposal must hand it to the offline sink, which makes two
            // events with the flushed one.
            unreachable.DesignEvent("WalletConnected");
        }

        Assert.Equal(2, file.Events.Count);

        using var bad = new StringContent("{\"events\":[{\"kind\":\"other\"}]}", System.Text.Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.PostAsync("api/v1/analytics", bad)).StatusCode);
    }
}
