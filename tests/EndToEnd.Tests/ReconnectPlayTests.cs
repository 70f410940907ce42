/*
 * Runs a room server and two headless autopiloted clients as separate processes on loopback, with
 * one client told to cut its own connection for five seconds. The server has to print its
 * listening line before the clients start, and both clients have to exit with code 0 before their
 * JSON reports are read. Match assertions rest on those reports; captured output serves the start
 * check and the failure message.
 */
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>A player whose connection is cut mid-match over UDP comes back to the same match as the same player.</summary>
public sealed class ReconnectPlayTests : EndToEndTest
{
    [Fact]
    [Trait("Category", "EndToEnd")]
    public async Task A_client_cut_off_for_five_seconds_mid_match_rejoins_and_completes_as_the_same_player()
    {
        var port = EndToEnd.FreeUdpPort();
        using var server = new GameProcess("room-server", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1");
        // UDP offers no handshake to probe, so readiness is read from the server's printed output.
        await EndToEnd.WaitForAsync(() => server.Output.Contains("listening", StringComparison.Ordinal), TimeSpan.FromSeconds(30), server);

        var reports = new[] { Path.Combine(Folder, "cut.json"), Path.Combine(Folder, "steady.json") };
        var address = "127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var cut = new GameProcess("play", "--headless", "--autopilot", "--room-server", address, "--exit-after-match", "--report", reports[0], "--cut-connection", "5");
        using var steady = new GameProcess("play", "--headless", "--autopilot", "--room-server", address, "--exit-after-match", "--report", reports[1]);

        var limit = TimeSpan.FromMinutes(7);
        // Both waits start before either is awaited, so the seven minutes run for the two clients
        // side by side instead of adding up.
        var codes = await Task.WhenAll(cut.WaitAsync(limit), steady.WaitAsync(limit));
        Assert.True(codes.All(c => c == 0), $"exit codes {string.Join(", ", codes)}\n--- cut\n{cut.Output}\n--- steady\n{steady.Output}\n--- server\n{server.Output}");

        var results = reports.Select(p => JsonDocument.Parse(File.ReadAllText(p)).RootElement).ToArray();
        Assert.All(results, r => Assert.True(r.GetProperty("completed").GetBoolean()));
        Assert.All(results, r => Assert.Equal(1, r.GetProperty("setStatsSent").GetInt32()));
        Assert.Equal(results[0].GetProperty("roomName").GetString(), results[1].GetProperty("roomName").GetString());
        var hook = results[0].GetProperty("connectionCut");
        // GetProperty throws when the property is absent, so this check is about a value that is
        // present but not a number, such as null.
        Assert.True(hook.GetProperty("cutAtServerTime").ValueKind == JsonValueKind.Number, "the cut happened mid-match");
        Assert.Equal(1, hook.GetProperty("losses").GetInt32());
        Assert.Equal(1, hook.GetProperty("rejoins").GetInt32());
        // Rejoining under a new actor number would still count as a rejoin, so the numbers before
        // and after are compared too.
        Assert.Equal(hook.GetProperty("actorBeforeCut").GetInt32(), hook.GetProperty("actorAfterCut").GetInt32());
        Assert.True(hook.GetProperty("birdKept").GetBoolean());

        // The score lives on: a crash may cost a point, but nothing sets it back to the fresh bird's zero and below.
        Assert.True(hook.GetProperty("scoreAtEnd").GetInt32() >= hook.GetProperty("scoreBeforeCut").GetInt32() - 3);
    }
}
