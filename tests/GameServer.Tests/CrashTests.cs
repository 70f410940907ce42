/*
 * Runs one scenario against SQLite and PostgreSQL: start the server process, sign in, let eight
 * writers post match results through the room gateway, kill the process, then open the database
 * directly and look for the results. The writers share a bag of room names, and a room goes in
 * only after the server answered "recorded". A result still in flight at the kill may be stored or
 * not, and is not checked.
 */
using System.Collections.Concurrent;
using Engine.Logging;
using Game.Server;
using Game.Settings;
using GameServer.Storage;
using Rooms.Server;

namespace GameServer.Tests;

/// <summary>The game server as its own process, killed (SIGKILL) while results pour in: every acknowledged result survives.</summary>
public sealed class CrashTests
{
    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task AServerKilledDuringWritesLosesNoAcknowledgedResult(Store store)
    {
        var folder = Path.Combine(Path.GetTempPath(), "dovra-gs-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // A connection string for PostgreSQL, a file path for SQLite; the server process and the
        // later Database.Open take the same value.
        var database = store == Store.Postgres ? await (await PostgresCluster.Instance).CreateDatabaseAsync() : Path.Combine(folder, "gs.db");
        var roomsKey = "crash-test-rooms-key-" + Guid.NewGuid().ToString("N");
        var acknowledged = new ConcurrentBag<string>();
        string demoId;
        string bird;
        using (var server = ServerProcess.Start(database, roomsKey))
        {
            var process = server.Process;
            var root = server.Root;
            using var http = new HttpClientGetClient();
            var client = new GameServerClient(
                new GameServerSettings { GameServerApiBase = new Uri(root, "api/").AbsoluteUri, MatchApiBase = new Uri(root, "match/api/").AbsoluteUri },
                http,
                new Log());
            // One deadline covers both the start and the writing: a start that takes 50 s leaves
            // 10 s to collect 200 results.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            string? message = null;
            // Doubles as the readiness check: no data means the server is not answering yet, so it
            // asks again after 200 ms. The message that ends the loop is the one signed below.
            while (message is null)
            {
                Assert.True(DateTime.UtcNow < deadline && !process.HasExited, "the game server did not start");
                message = (await client.GetSignInChallenge(TestServer.DemoAddress)).Data?.Message;
                await Task.Delay(message is null ? 200 : 0);
            }

            var token = (await client.PostSignIn(message, new Nethereum.Signer.EthereumMessageSigner().EncodeUTF8AndSign(message, TestServer.DemoKey))).Data!.Token;
            var demo = (await client.GetAuth(token)).Data!;

            demoId = demo.Id!;
            bird = demo.Birds![0];
            using var gateway = new GameServerGateway(root, TimeSpan.FromSeconds(5), roomsKey);
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                for (var i = 0; !stop.IsCancellationRequested; i++)
                {
                    // Unique per writer and round, such as crash-3-17, so each acknowledged name
                    // stands for one result of its own.
                    var room = $"crash-{w}-{i}";
                    try
                    {
                        var answer = await new RoomCalls(room).Human(1, 1001, 3, bird).SetStats(gateway, 1, demoId, 3);
                        // Any other answer promises nothing, so it is not counted and the writer
                        // carries on.
                        if (answer.DebugMessage == "recorded")
                        {
                            acknowledged.Add(room);
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                    {
                        return; // the server is gone
                    }
                }
            })).ToArray();

            // The writers do not pause when 200 is reached, so the kill lands while they are still
            // posting.
            while (acknowledged.Count < 200 && DateTime.UtcNow < deadline)
            {
                await Task.Delay(20);
            }

            process.Kill(entireProcessTree: true); // SIGKILL: no shutdown, no flush
            await process.WaitForExitAsync();
            // Set only after the process has exited; stopping the writers earlier would leave
            // nothing being written at the moment of the kill.
            await stop.CancelAsync();
            // After this no writer adds to the bag, and none still uses the gateway that is
            // disposed at the end of the block.
            await Task.WhenAll(writers);
        }

        // Keeps the test from passing on an empty or nearly empty bag.
        Assert.True(acknowledged.Count >= 200, $"only {acknowledged.Count} results were acknowledged before the kill");
        using var reopened = Database.Open(database);
        reopened.Migrate();
        await using var connection = await reopened.OpenAsync();
        var missing = new List<string>();
        foreach (var room in acknowledged)
        {
            if (await MatchStore.Find(connection, room, demoId) is null)
            {
                missing.Add(room);
            }
        }

        Assert.Empty(missing);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
