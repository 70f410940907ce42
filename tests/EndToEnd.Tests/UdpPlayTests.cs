/*
 * Starts one room server and two autopiloted clients with the same address, waits for both to exit
 * with code 0, then compares their JSON reports. The clients are never told about each other, so
 * meeting in one room is the server's matchmaking at work. The reports are read last, since the
 * clients write them during their run.
 */
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>The whole road over UDP: a room server and two autopiloted clients as separate processes.</summary>
public sealed class UdpPlayTests : EndToEndTest
{
    [Fact]
    [Trait("Category", "EndToEnd")]
    public async Task Two_clients_started_together_meet_in_one_room_play_and_both_complete()
    {
        var port = EndToEnd.FreeUdpPort();
        using var server = new GameProcess("room-server", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1");
        // Clients start after this line is printed, so that neither sends to a port nobody has
        // bound yet.
        await EndToEnd.WaitForAsync(() => server.Output.Contains("listening", StringComparison.Ordinal), TimeSpan.FromSeconds(30), server);

        var reports = new[] { Path.Combine(Folder, "a.json"), Path.Combine(Folder, "b.json") };
        var address = "127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var a = new GameProcess("play", "--headless", "--autopilot", "--room-server", address, "--exit-after-match", "--report", reports[0]);
        using var b = new GameProcess("play", "--headless", "--autopilot", "--room-server", address, "--exit-after-match", "--report", reports[1]);

        var limit = TimeSpan.FromMinutes(7);
        var codes = await Task.WhenAll(a.WaitAsync(limit), b.WaitAsync(limit));
        Assert.True(codes.All(c => c == 0), $"exit codes {string.Join(", ", codes)}\n--- a\n{a.Output}\n--- b\n{b.Output}");

        var results = reports.Select(p => JsonDocument.Parse(File.ReadAllText(p)).RootElement).ToArray();
        Assert.All(results, r => Assert.True(r.GetProperty("completed").GetBoolean()));
        // Counts the humans each client saw, so a match filled up with bots alone does not pass.
        Assert.All(results, r => Assert.Equal(2, r.GetProperty("humansInLobby").GetInt32()));
        Assert.All(results, r => Assert.Equal(1, r.GetProperty("setStatsSent").GetInt32()));
        Assert.Equal(results[0].GetProperty("roomName").GetString(), results[1].GetProperty("roomName").GetString());
        // Two empty names would satisfy the equality above, so one of them is also checked for
        // content.
        Assert.False(string.IsNullOrEmpty(results[0].GetProperty("roomName").GetString()));
        // The number of bots is left open; what matters is that both clients saw the same lobby.
        Assert.Equal(results[0].GetProperty("botsInLobby").GetInt32(), results[1].GetProperty("botsInLobby").GetInt32());
    }
}
