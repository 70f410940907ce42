/*
 * Checks the simulation's options and the JSON report it writes. The first test feeds option sets
 * to Problem, which answers null or a message; the second builds a report in memory, serializes it
 * and reads the JSON back by field name.
 */
using System.Text.Json;
using Gameplay.Simulation;

namespace Game.Tests.Match;

public class SimulationOptionsTests
{
    /// <summary>
    /// Each failing row breaks a single rule, so the rows do not settle which message wins when
    /// several rules are broken. Screenshots need the times, the prefix and watching together: one
    /// row leaves out Watch, another the prefix, and both expect the same message.
    /// </summary>
    public static TheoryData<SimulationOptions, string?> Combinations => new()
    {
        { new SimulationOptions { Players = 2, ReportPath = "r" }, null },
        { new SimulationOptions { Players = 2, Watch = true, ScreenshotAt = [20], ScreenshotPrefix = "s", ReportPath = "r" }, null },
        { new SimulationOptions { Players = 2 }, "Missing --report." },
        { new SimulationOptions { Players = 2, ScreenshotAt = [20], ScreenshotPrefix = "s", ReportPath = "r" }, "--screenshot-at and --screenshot go together, with --watch." },
        { new SimulationOptions { Players = 2, Watch = true, ScreenshotAt = [20], ReportPath = "r" }, "--screenshot-at and --screenshot go together, with --watch." },
        { new SimulationOptions { Players = 1, Watch = true, ReportPath = "r" }, "--watch needs at least 2 players." },
        { new SimulationOptions { Players = 1, HostLeavesAt = 60, ReportPath = "r" }, "--host-leaves-at needs at least 2 players." },
    };

    [Theory]
    [MemberData(nameof(Combinations))]
    public void Options_that_do_not_go_together_are_named(SimulationOptions options, string? expected) =>
        Assert.Equal(expected, options.Problem());

    [Fact]
    public void The_report_has_the_documented_fields()
    {
        var report = new SimulationReport { Completed = true, GameSeconds = 180, WallSeconds = 0.5, HostChanges = 1 };
        report.Clients.Add(new SimulationClientReport { UserId = "u", IsHost = true, SetStats = [new() { ["Score"] = 2 }] });
        report.Scores["100001"] = 2;
        report.Events["1"] = 10;
        using var json = JsonDocument.Parse(report.ToJson());
        var root = json.RootElement;
        foreach (var key in new[] { "completed", "gameSeconds", "wallSeconds", "hostChanges", "clients", "scores", "events" })
        {
            // The key is passed as the assertion message, so a failure names the missing field.
            Assert.True(root.TryGetProperty(key, out _), key);
        }

        var client = root.GetProperty("clients")[0];
        // Property names are written in camel case, but dictionary keys such as Score must keep
        // their spelling.
        Assert.Equal(2, client.GetProperty("setStats")[0].GetProperty("Score").GetInt32());
        // Left was not set above, yet GetProperty throws on a missing field, so default values
        // have to be written too.
        Assert.False(client.GetProperty("left").GetBoolean());
    }
}
