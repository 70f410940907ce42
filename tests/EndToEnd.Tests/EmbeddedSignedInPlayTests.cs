/*
 * Runs the game executable through one headless, self-played match signed in as "demo", then
 * checks the JSON report it leaves. The constructor makes the temporary folder before the game
 * starts, and Dispose removes it after the test, when the process has already been disposed.
 */
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>The signed-in road on the embedded default: one game process hosting its game server and room service.</summary>
public sealed class EmbeddedSignedInPlayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dovra-e2e-embedded-signed-" + Guid.NewGuid().ToString("N"));

    public EmbeddedSignedInPlayTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    [Trait("Category", "EndToEnd")]
    public async Task A_signed_in_player_is_let_into_the_embedded_room_service_and_the_match_lands_in_the_history()
    {
        var report = Path.Combine(_folder, "play.json");
        using var play = new GameProcess("play", "--headless", "--autopilot", "--sign-in", "demo", "--exit-after-match", "--report", report);
        // Running past seven minutes throws here, and leaving the method then kills the process.
        var code = await play.WaitAsync(TimeSpan.FromMinutes(7));
        // Checked before the report is read, so a failed run shows the game's output rather than a
        // missing-file error.
        Assert.True(code == 0, $"exit code {code}\n{play.Output}");

        var result = JsonDocument.Parse(await File.ReadAllTextAsync(report)).RootElement;
        Assert.Equal("embedded room service", result.GetProperty("roomService").GetString());
        Assert.True(result.GetProperty("completed").GetBoolean());
        Assert.True(result.GetProperty("signedIn").GetBoolean());
        Assert.Equal("0x79868d30D93AF40c08e65dE914d5B08Aa1D2153A", result.GetProperty("walletId").GetString());
        Assert.False(string.IsNullOrEmpty(result.GetProperty("birdId").GetString()));
        Assert.Equal(1, result.GetProperty("setStatsSent").GetInt32());
        Assert.Equal(6, result.GetProperty("historyCount").GetInt32()); // the five seeded matches and this one
    }
}
