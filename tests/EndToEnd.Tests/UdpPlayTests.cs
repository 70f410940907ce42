using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>The whole road over UDP: a room server and two autopiloted clients as separate processes.</summary>
public sealed class UdpPlayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dovra-e2e-" + Guid.NewGuid().ToString("N"));

    public UdpPlayTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    [Trait("Category", "EndToEnd")]
    public async Task Two_clients_started_together_meet_in_one_room_play_and_both_complete()
    {
        var port = FreeUdpPort();
        using var server = new GameProcess("room-server", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1");
        await WaitForAsync(() => server.Output.Contains("listening", StringComparison.Ordinal), TimeSpan.FromSeconds(30), server);

        var reports = new[] { Path.Combine(_folder, "a.json"), Path.Combine(_folder, "b.json") };
        var address = "127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var a = new GameProcess("play", "--headless", "--autopilot", "--room-server", address, "--exit-after-match", "--report", reports[0]);
        using var b = new GameProcess("play", "--headless", "--autopilot", "--room-server", address, "--exit-after-match", "--report", reports[1]);

        var limit = TimeSpan.FromMinutes(7);
        var codes = await Task.WhenAll(a.WaitAsync(limit), b.WaitAsync(limit));
        Assert.True(codes.All(c => c == 0), $"exit codes {string.Join(", ", codes)}\n--- a\n{a.Output}\n--- b\n{b.Output}");

        var results = reports.Select(p => JsonDocument.Parse(File.ReadAllText(p)).RootElement).ToArray();
        Assert.All(results, r => Assert.True(r.GetProperty("completed").GetBoolean()));
        Assert.All(results, r => Assert.Equal(2, r.GetProperty("humansInLobby").GetInt32()));
        Assert.All(results, r => Assert.Equal(1, r.GetProperty("setStatsSent").GetInt32()));
        Assert.Equal(results[0].GetProperty("roomName").GetString(), results[1].GetProperty("roomName").GetString());
        Assert.False(string.IsNullOrEmpty(results[0].GetProperty("roomName").GetString()));
        Assert.Equal(results[0].GetProperty("botsInLobby").GetInt32(), results[1].GetProperty("botsInLobby").GetInt32());
    }

    [Fact]
    [Trait("Category", "EndToEnd")]
    public async Task A_client_cut_off_for_five_seconds_mid_match_rejoins_and_completes_as_the_same_player()
    {
        var port = FreeUdpPort();
        using var server = new GameProcess("room-server", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1");
        await WaitForAsync(() => server.Output.Contains("listening", StringComparison.Ordinal), TimeSpan.FromSeconds(30), server);

        var reports = new[] { Path.Combine(_folder, "cut.json"), Path.Combine(_folder, "steady.json") };
        var address = "127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var cut = new GameProcess("play", "--headless", "--autopilot", "--room-server", address, "--exit-after-match", "--report", reports[0], "--cut-connection", "5");
        using var steady = new GameProcess("play", "--headless", "--autopilot", "--room-server", address, "--exit-after-match", "--report", reports[1]);

        var limit = TimeSpan.FromMinutes(7);
        var codes = await Task.WhenAll(cut.WaitAsync(limit), steady.WaitAsync(limit));
        Assert.True(codes.All(c => c == 0), $"exit codes {string.Join(", ", codes)}\n--- cut\n{cut.Output}\n--- steady\n{steady.Output}\n--- server\n{server.Output}");

        var results = reports.Select(p => JsonDocument.Parse(File.ReadAllText(p)).RootElement).ToArray();
        Assert.All(results, r => Assert.True(r.GetProperty("completed").GetBoolean()));
        Assert.All(results, r => Assert.Equal(1, r.GetProperty("setStatsSent").GetInt32()));
        Assert.Equal(results[0].GetProperty("roomName").GetString(), results[1].GetProperty("roomName").GetString());
        var hook = results[0].GetProperty("connectionCut");
        Assert.True(hook.GetProperty("cutAtServerTime").ValueKind == JsonValueKind.Number, "the cut happened mid-match");
        Assert.Equal(1, hook.GetProperty("losses").GetInt32());
        Assert.Equal(1, hook.GetProperty("rejoins").GetInt32());
        Assert.Equal(hook.GetProperty("actorBeforeCut").GetInt32(), hook.GetProperty("actorAfterCut").GetInt32());
        Assert.True(hook.GetProperty("birdKept").GetBoolean());

        // The score lives on: a crash may cost a point, but nothing sets it back to the fresh bird's zero and below.
        Assert.True(hook.GetProperty("scoreAtEnd").GetInt32() >= hook.GetProperty("scoreBeforeCut").GetInt32() - 3);
    }

    [Fact]
    [Trait("Category", "EndToEnd")]
    public async Task Two_nodes_sharing_a_redis_directory_put_players_of_either_node_in_one_room()
    {
        using var redis = new Rooms.Testing.RedisTestServer();
        var ports = new[] { FreeUdpPort(), FreeUdpPort() };
        string Port(int i) => ports[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var nodeA = new GameProcess("room-server", "--port", Port(0), "--bind", "127.0.0.1", "--redis", redis.Configuration, "--node-id", "a");
        using var nodeB = new GameProcess("room-server", "--port", Port(1), "--bind", "127.0.0.1", "--redis", redis.Configuration, "--node-id", "b");
        await WaitForAsync(() => nodeA.Output.Contains("listening", StringComparison.Ordinal), TimeSpan.FromSeconds(30), nodeA);
        await WaitForAsync(() => nodeB.Output.Contains("listening", StringComparison.Ordinal), TimeSpan.FromSeconds(30), nodeB);

        var reports = new[] { Path.Combine(_folder, "a.json"), Path.Combine(_folder, "b.json") };
        using var a = new GameProcess("play", "--headless", "--autopilot", "--room-server", "127.0.0.1:" + Port(0), "--exit-after-match", "--report", reports[0]);
        using var b = new GameProcess("play", "--headless", "--autopilot", "--room-server", "127.0.0.1:" + Port(1), "--exit-after-match", "--report", reports[1]);

        var limit = TimeSpan.FromMinutes(7);
        var codes = await Task.WhenAll(a.WaitAsync(limit), b.WaitAsync(limit));
        Assert.True(codes.All(c => c == 0), $"exit codes {string.Join(", ", codes)}\n--- a\n{a.Output}\n--- b\n{b.Output}\n--- node a\n{nodeA.Output}\n--- node b\n{nodeB.Output}");
        var results = reports.Select(p => JsonDocument.Parse(File.ReadAllText(p)).RootElement).ToArray();
        Assert.All(results, r => Assert.True(r.GetProperty("completed").GetBoolean()));
        Assert.All(results, r => Assert.Equal(2, r.GetProperty("humansInLobby").GetInt32()));
        Assert.Equal(results[0].GetProperty("roomName").GetString(), results[1].GetProperty("roomName").GetString());
    }

    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    private static async Task WaitForAsync(Func<bool> condition, TimeSpan timeout, GameProcess process)
    {
        var end = DateTime.UtcNow + timeout;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end && process.ExitCode is null, "the process did not get ready:\n" + process.Output);
            await Task.Delay(100);
        }
    }
}
