using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>The signed-in road over the real servers: game server, room server and an autopiloted client as processes.</summary>
public sealed class SignedInPlayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dovra-e2e-signed-" + Guid.NewGuid().ToString("N"));

    public SignedInPlayTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    [Trait("Category", "EndToEnd")]
    public async Task The_demo_account_plays_through_the_room_server_and_its_match_lands_in_its_history()
    {
        var httpPort = FreeTcpPort();
        var udpPort = FreeUdpPort();
        var gameServer = $"http://127.0.0.1:{httpPort.ToString(CultureInfo.InvariantCulture)}";
        using var games = new GameProcess("game-server", "--urls", gameServer, "--database", Path.Combine(_folder, "gs.db"));
        await WaitForAsync(() => games.Output.Contains("game server listening", StringComparison.Ordinal), games);
        using var rooms = new GameProcess("room-server", "--port", udpPort.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--game-server", gameServer);
        await WaitForAsync(() => rooms.Output.Contains("listening", StringComparison.Ordinal), rooms);

        var report = Path.Combine(_folder, "play.json");
        using var play = new GameProcess(
            "play", "--headless", "--autopilot", "--sign-in", "demo", "--game-server", gameServer,
            "--room-server", "127.0.0.1:" + udpPort.ToString(CultureInfo.InvariantCulture), "--exit-after-match", "--report", report);
        var code = await play.WaitAsync(TimeSpan.FromMinutes(7));
        Assert.True(code == 0, $"exit code {code}\n{play.Output}\n--- game server\n{games.Output}");

        var result = JsonDocument.Parse(await File.ReadAllTextAsync(report)).RootElement;
        Assert.True(result.GetProperty("completed").GetBoolean());
        Assert.True(result.GetProperty("signedIn").GetBoolean());
        Assert.Equal("0x79868d30D93AF40c08e65dE914d5B08Aa1D2153A", result.GetProperty("walletId").GetString());
        Assert.False(string.IsNullOrEmpty(result.GetProperty("birdId").GetString()));
        Assert.Equal(6, result.GetProperty("historyCount").GetInt32()); // the five seeded matches and this one
    }

    private static int FreeTcpPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    private static async Task WaitForAsync(Func<bool> condition, GameProcess process)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end && process.ExitCode is null, "the process did not get ready:\n" + process.Output);
            await Task.Delay(100);
        }
    }
}
