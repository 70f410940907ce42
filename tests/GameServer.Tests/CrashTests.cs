using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Logging;
using GameServer.Storage;
using Rooms.Server;
using Utils;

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
        var database = store == Store.Postgres ? await (await PostgresCluster.Instance).CreateDatabaseAsync() : Path.Combine(folder, "gs.db");
        var port = FreePort();
        var root = new Uri($"http://127.0.0.1:{port}/");
        var roomsKey = "crash-test-rooms-key-" + Guid.NewGuid().ToString("N");
        var acknowledged = new ConcurrentBag<string>();
        string demoId;
        string bird;
        using (var process = StartServer(root, database, roomsKey))
        {
            using var http = new HttpClientGetClient();
            var client = new GameServerClient(
                new GameServerSettings { GameServerApiBase = new Uri(root, "api/").AbsoluteUri, MatchApiBase = new Uri(root, "match/api/").AbsoluteUri },
                http,
                new Log());
            var deadline = DateTime.UtcNow.AddSeconds(60);
            Utils.Models.Responses.AuthResponse? demo = null;
            while (demo is null)
            {
                Assert.True(DateTime.UtcNow < deadline && !process.HasExited, "the game server did not start");
                demo = (await client.GetAuth(TestServer.DemoSignature)).Data;
                await Task.Delay(demo is null ? 200 : 0);
            }

            demoId = demo.Id!;
            bird = demo.Birds![0];
            using var gateway = new GameServerGateway(root, TimeSpan.FromSeconds(5), roomsKey);
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                for (var i = 0; !stop.IsCancellationRequested; i++)
                {
                    var room = $"crash-{w}-{i}";
                    try
                    {
                        var answer = await new RoomCalls(room).Human(1, 1001, 3, bird).SetStats(gateway, 1, demoId, 3);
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

            while (acknowledged.Count < 200 && DateTime.UtcNow < deadline)
            {
                await Task.Delay(20);
            }

            process.Kill(entireProcessTree: true); // SIGKILL: no shutdown, no flush
            await process.WaitForExitAsync();
            await stop.CancelAsync();
            await Task.WhenAll(writers);
        }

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

    private static Process StartServer(Uri root, string database, string roomsKey)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Executable, "game-server", "--urls", root.AbsoluteUri.TrimEnd('/'), "--database", database, "--rooms-key", roomsKey })
        {
            info.ArgumentList.Add(arg);
        }

        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static string Executable
    {
        get
        {
            var configuration = Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)))!;
            var root = AppContext.BaseDirectory;
            while (!File.Exists(Path.Combine(root, "DovraBirds.slnx")))
            {
                root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("The repository root was not found.");
            }

            return Path.Combine(root, "src", "DovraBirds", "bin", configuration, "net10.0", "dovra-birds.dll");
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
