using System.Text.Json;
using Gameplay.Simulation;

namespace Game.Tests.Match;

public class SimulationOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var (options, error) = SimulationOptions.Parse(
            ["--players", "3", "--bots", "5", "--seed", "-4", "--latency", "50", "--jitter", "10", "--loss", "0.02", "--host-leaves-at", "60", "--room-server", "127.0.0.1:5055", "--profile", "--report", "r.json"]);
        Assert.Null(error);
        Assert.Equal(
            new SimulationOptions { Players = 3, Bots = 5, Seed = -4, LatencyMs = 50, JitterMs = 10, Loss = 0.02, HostLeavesAt = 60, RoomServer = "127.0.0.1:5055", ReportPath = "r.json", Profile = true, Refereed = true },
            options);
    }

    [Theory]
    [InlineData("score", CheatMode.Score)]
    [InlineData("grief", CheatMode.Grief)]
    [InlineData("godmode", CheatMode.Godmode)]
    [InlineData("speed", CheatMode.Speed)]
    [InlineData("rapid-fire", CheatMode.RapidFire)]
    [InlineData("far-hits", CheatMode.FarHits)]
    [InlineData("short-match", CheatMode.ShortMatch)]
    public void Each_cheat_of_the_kit_is_read_by_its_name(string name, CheatMode mode)
    {
        var (options, error) = SimulationOptions.Parse(["--players", "3", "--cheat", name, "--report", "r.json"]);
        Assert.Null(error);
        Assert.Equal(mode, options!.Cheat);
        Assert.Equal("Invalid value 'wallhack' for --cheat.", SimulationOptions.Parse(["--players", "3", "--cheat", "wallhack", "--report", "r"]).Error);
    }

    [Fact]
    public void The_reorder_share_and_the_watch_with_its_screenshots_are_read()
    {
        var (options, error) = SimulationOptions.Parse(
            ["--players", "2", "--reorder", "0.1", "--watch", "--screenshot-at", "20, 60.5", "--screenshot", "shots/w", "--report", "r.json"]);
        Assert.Null(error);
        Assert.Equal(0.1, options!.Reorder);
        Assert.True(options.Watch);
        Assert.Equal([20, 60.5], options.ScreenshotAt);
        Assert.Equal("shots/w", options.ScreenshotPrefix);
        Assert.True(options.MeasureNetcode);
    }

    [Theory]
    [InlineData(new[] { "--players", "2", "--screenshot-at", "20", "--screenshot", "s", "--report", "r" }, "--screenshot-at and --screenshot go together, with --watch.")]
    [InlineData(new[] { "--players", "2", "--watch", "--screenshot-at", "20", "--report", "r" }, "--screenshot-at and --screenshot go together, with --watch.")]
    [InlineData(new[] { "--players", "1", "--watch", "--report", "r" }, "--watch needs at least 2 players.")]
    [InlineData(new[] { "--players", "2", "--screenshot-at", "20,x", "--report", "r" }, "Invalid value '20,x' for --screenshot-at.")]
    [InlineData(new[] { "--players", "2", "--reorder", "2", "--report", "r" }, "Invalid value '2' for --reorder.")]
    [InlineData(new[] { "--bots", "6", "--report", "r.json" }, "Missing --players.")]
    [InlineData(new[] { "--players", "2" }, "Missing --report.")]
    [InlineData(new[] { "--players", "0", "--report", "r" }, "Invalid value '0' for --players.")]
    [InlineData(new[] { "--players", "2", "--bots", "9", "--report", "r" }, "Invalid value '9' for --bots.")]
    [InlineData(new[] { "--players", "2", "--loss", "1.5", "--report", "r" }, "Invalid value '1.5' for --loss.")]
    [InlineData(new[] { "--players", "2", "--room-server", "nohost", "--report", "r" }, "Invalid value 'nohost' for --room-server.")]
    [InlineData(new[] { "--players", "1", "--host-leaves-at", "60", "--report", "r" }, "--host-leaves-at needs at least 2 players.")]
    [InlineData(new[] { "--players", "2", "--color", "red", "--report", "r" }, "Unknown option '--color'.")]
    [InlineData(new[] { "--players" }, "Option '--players' needs a value.")]
    public void Bad_command_lines_get_a_clear_error(string[] args, string expected)
    {
        var (options, error) = SimulationOptions.Parse(args);
        Assert.Null(options);
        Assert.Equal(expected, error);
    }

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
            Assert.True(root.TryGetProperty(key, out _), key);
        }

        var client = root.GetProperty("clients")[0];
        Assert.Equal(2, client.GetProperty("setStats")[0].GetProperty("Score").GetInt32());
        Assert.False(client.GetProperty("left").GetBoolean());
    }
}
