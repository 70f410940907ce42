/*
 * Plays one signed-in match across real processes and checks the report the client leaves behind.
 * The game server starts first and the room server second, because the latter is given the
 * former's address and must present the same rooms key. The client then runs headless on autopilot
 * as the demo account and ends itself after the match, and its exit code and JSON report are the
 * evidence. All the servers' state lives in the test's folder and on probed ports.
 */
using System.Globalization;
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>The signed-in road over the real servers: game server, room server and an autopiloted client as processes.</summary>
public sealed class SignedInPlayTests : EndToEndTest
{
    [Fact]
    [Trait("Category", "EndToEnd")]
    public async Task The_demo_account_plays_through_the_room_server_and_its_match_lands_in_its_history()
    {
        var httpPort = EndToEnd.FreeTcpPort();
        var udpPort = EndToEnd.FreeUdpPort();
        var gameServer = $"http://127.0.0.1:{httpPort.ToString(CultureInfo.InvariantCulture)}";
        // Both servers get this one value, and a fresh one per run ties this room server to this
        // game server only.
        var roomsKey = "e2e-rooms-key-" + Guid.NewGuid().ToString("N");
        using var games = new GameProcess("game-server", "--urls", gameServer, "--database", Path.Combine(Folder, "gs.db"), "--rooms-key", roomsKey, "--development");
        await EndToEnd.WaitForAsync(() => games.Output.Contains("game server listening", StringComparison.Ordinal), TimeSpan.FromSeconds(60), games);
        using var rooms = new GameProcess("room-server", "--port", udpPort.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--game-server", gameServer, "--rooms-key", roomsKey);
        await EndToEnd.WaitForAsync(() => rooms.Output.Contains("listening", StringComparison.Ordinal), TimeSpan.FromSeconds(60), rooms);

        var report = Path.Combine(Folder, "play.json");
        using var play = new GameProcess(
            "play", "--headless", "--autopilot", "--sign-in", "demo", "--game-server", gameServer,
            "--room-server", "127.0.0.1:" + udpPort.ToString(CultureInfo.InvariantCulture), "--exit-after-match", "--report", report);
        var code = await play.WaitAsync(TimeSpan.FromMinutes(7));
        // The exit code comes first, so a failed run shows both processes' output instead of a
        // missing report.
        Assert.True(code == 0, $"exit code {code}\n{play.Output}\n--- game server\n{games.Output}");

        var result = JsonDocument.Parse(await File.ReadAllTextAsync(report)).RootElement;
        Assert.True(result.GetProperty("completed").GetBoolean());
        Assert.True(result.GetProperty("signedIn").GetBoolean());
        Assert.Equal("0x79868d30D93AF40c08e65dE914d5B08Aa1D2153A", result.GetProperty("walletId").GetString());
        Assert.False(string.IsNullOrEmpty(result.GetProperty("birdId").GetString()));
        Assert.Equal(6, result.GetProperty("historyCount").GetInt32()); // the five seeded matches and this one
    }
}
