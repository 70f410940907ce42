/*
 * Checks how the program reads its command line, without starting the game or a server. Mistakes
 * and help go through the full command line with RunAsync, which returns an exit code and writes
 * to a given writer. The accepted values are checked one layer lower, on parse results from
 * System.CommandLine, on GameFlags.Read and on SettingsArguments.Split. The last theory covers
 * NearestName, which picks a similar name or none.
 */
using System.CommandLine;
using DovraBirds;
using DovraBirds.CommandLine;

namespace DovraBirds.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The expected text is looked up inside the error output, so a row can give a whole sentence
    /// or just the flag that must be named. The ranges include their ends: --frames starts at 1 and
    /// so refuses 0, while --fps starts at 0. The "simulate --bogus 1" row also lacks the required
    /// --players, and the unknown option must still be named. The relay row uses a setting the game
    /// itself knows, to show that this command accepts none.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frams", "10" }, "dovra-birds: unknown option '--frams' (did you mean '--frames'?).")]
    [InlineData(new[] { "--headles" }, "dovra-birds: unknown option '--headles' (did you mean '--headless'?).")]
    [InlineData(new[] { "simulate", "--bogus", "1" }, "dovra-birds simulate: unknown option '--bogus'")]
    [InlineData(new[] { "romo-server" }, "dovra-birds: unknown command 'romo-server' (did you mean 'room-server'?).")]
    [InlineData(new[] { "chain", "balance" }, "dovra-birds chain: unknown command 'balance' (did you mean 'balances'?).")]
    [InlineData(new[] { "--Room:Server=x" }, "unknown settings section 'Room' in --Room:Server (did you mean 'Rooms'?).")]
    [InlineData(new[] { "--Rooms:Sever=x" }, "unknown setting 'Rooms:Sever' (did you mean 'Rooms:Server'?).")]
    [InlineData(new[] { "--Rooms:Server" }, "the setting --Rooms:Server has no value")]
    [InlineData(new[] { "relay", "--Rooms:Server=x" }, "dovra-birds relay: takes no --Section:Key settings (--Rooms:Server=x).")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number from 1 to 2147483647, not '0'.")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--fps", "fast" }, "--fps needs a whole number from 0 to 1000, not 'fast'.")]
    [InlineData(new[] { "--page", "shop" }, "--page needs one of home, quests, birds, inventory, leaderboard, history, settings, not 'shop'.")]
    [InlineData(new[] { "--game-server", "ftp://x" }, "--game-server needs a http:// or https:// URL, not 'ftp://x'.")]
    [InlineData(new[] { "--sign-in", "bob" }, "--sign-in needs one of demo, not 'bob'.")]
    [InlineData(new[] { "simulate", "--players", "0", "--report", "r" }, "--players needs a whole number from 1 to 10, not '0'.")]
    [InlineData(new[] { "simulate", "--players", "2", "--loss", "1.5", "--report", "r" }, "--loss needs a number from 0 to 0.5, not '1.5'.")]
    [InlineData(new[] { "simulate", "--players", "2", "--room-server", "nohost", "--report", "r" }, "--room-server needs HOST:PORT")]
    [InlineData(new[] { "simulate", "--players", "2", "--screenshot-at", "20,x", "--report", "r" }, "--screenshot-at needs numbers from 0 to 1000")]
    [InlineData(new[] { "simulate", "--report", "r" }, "dovra-birds simulate: --players is missing.")]
    [InlineData(new[] { "simulate", "--players", "3", "--cheat", "wallhack", "--report", "r" }, "--cheat needs one of score, grief, godmode, speed, rapid-fire, far-hits, short-match, not 'wallhack'.")]
    [InlineData(new[] { "room-server", "--port", "70000" }, "--port needs a whole number from 1 to 65535, not '70000'.")]
    [InlineData(new[] { "game-server", "grant", "--birds", "-1" }, "--birds")]
    public async Task A_mistake_is_refused_with_exit_2_and_named(string[] args, string expected)
    {
        var error = new StringWriter();
        var exit = await Program.CommandLine().RunAsync(args, error, CancellationToken.None);
        Assert.Equal(CommandLineApp.UsageExitCode, exit);
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Every_command_answers_help_with_exit_0()
    {
        var app = Program.CommandLine();
        // The empty path stands for the root command. Splitting it with empty entries removed
        // leaves no words, so its arguments are just "--help".
        var paths = app.Commands().Select(c => c.Path).Prepend(string.Empty).ToList();
        // Makes sure the list reaches nested commands; otherwise the loop could pass while trying
        // only the top level.
        Assert.Contains("game-server grant", paths);
        foreach (var path in paths)
        {
            string[] args = [.. path.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--help"];
            var error = new StringWriter();
            Assert.True(await Program.CommandLine().RunAsync(args, error, CancellationToken.None) == 0, $"{path} --help: {error}");
        }
    }

    /// <summary>
    /// The flags are put on a bare root command, so this tests GameFlags alone. --fps 0 must differ
    /// from no --fps at all, hence FpsGiven beside the value. Only --width is given, so the height
    /// stays 720 and SizeGiven is still true.
    /// </summary>
    [Fact]
    public void The_game_flags_become_launch_options_and_settings()
    {
        var root = new RootCommand();
        var flags = new GameFlags(root);
        var parse = root.Parse(["--frames", "10", "--fps", "0", "--width", "800", "--screenshot-at", "30, 2", "--screenshot", "s", "--page", "birds", "--room-server", "127.0.0.1:5055", "--no-audio"]);
        Assert.Empty(parse.Errors);
        var options = flags.Read(parse, ["--Demo:Address=x"]);
        Assert.Equal(10, options.Frames);
        Assert.Equal((0, true), (options.TargetFps, options.FpsGiven));
        Assert.Equal((800, 720, true), (options.Width, options.Height, options.SizeGiven));
        // The input was "30, 2": the space is accepted and the times come back in ascending order.
        Assert.Equal([2, 30], options.ScreenshotTimes);
        Assert.Equal(Game.Menu.MenuPage.Birds, options.Page);
        Assert.False(options.Audio);
        // --room-server is a short form of the setting Rooms:Server. It is added after the
        // settings passed to Read, which keep their place.
        Assert.Equal(["--Demo:Address=x", "--Rooms:Server=127.0.0.1:5055"], options.SettingsArgs);
        Assert.Null(options.Problem());
    }

    [Fact]
    public void Settings_are_taken_out_in_either_form_and_the_rest_left_in_order()
    {
        var problems = new List<string>();
        // Covers both forms: "--rooms:server" takes the next argument as its value and is joined
        // to it with "=", while "--Demo:KeySeed=a=b" is already whole and keeps its second "=".
        // From "--" on nothing is taken out, so the last argument stays in the rest although it
        // looks like a setting.
        var (settings, rest) = SettingsArguments.Split(["--frames", "3", "--rooms:server", "h:1", "--Demo:KeySeed=a=b", "--", "--Rooms:Server=z"], problems);
        Assert.Empty(problems);
        Assert.Equal(["--rooms:server=h:1", "--Demo:KeySeed=a=b"], settings);
        Assert.Equal(["--frames", "3", "--", "--Rooms:Server=z"], rest);
    }

    [Fact]
    public void Simulate_reads_every_value()
    {
        // This only parses, so nothing is simulated and no file is written. "--seed -4" is there
        // because a negative number starts with a dash and must still be read as a value, not as
        // an option.
        var parse = Program.CommandLine().Root.Parse(
            ["simulate", "--players", "3", "--bots", "5", "--seed", "-4", "--latency", "50", "--jitter", "10", "--loss", "0.02", "--reorder", "0.1", "--host-leaves-at", "60", "--room-server", "127.0.0.1:5055", "--profile", "--watch", "--screenshot-at", "60.5,20", "--screenshot", "shots/w", "--cheat", "rapid-fire", "--report", "r.json"]);
        Assert.Empty(parse.Errors);
        Assert.Equal("rapid-fire", parse.GetValue<string?>("--cheat"));
        Assert.Equal((3, 5, -4), (parse.GetValue<int>("--players"), parse.GetValue<int>("--bots"), parse.GetValue<int>("--seed")));
        Assert.Equal((50.0, 10.0, 0.02, 0.1), (parse.GetValue<double>("--latency"), parse.GetValue<double>("--jitter"), parse.GetValue<double>("--loss"), parse.GetValue<double>("--reorder")));
        // The type is nullable, so a run without the flag can be told apart from one that gives 0.
        Assert.Equal(60, parse.GetValue<double?>("--host-leaves-at"));
        Assert.Equal("127.0.0.1:5055", parse.GetValue<string?>("--room-server"));
        Assert.True(parse.GetValue<bool>("--profile") && parse.GetValue<bool>("--watch"));
        // Given as "60.5,20", returned in ascending order.
        Assert.Equal([20, 60.5], parse.GetValue<IReadOnlyList<double>>("--screenshot-at"));
        Assert.Equal(("shots/w", "r.json"), (parse.GetValue<string?>("--screenshot"), parse.GetValue<string?>("--report")));
    }

    /// <summary>
    /// The candidates depend on the expected answer: names with dashes if it starts with "--",
    /// otherwise the plain ones, which also serve the two null rows. "--HEADLES" shows that case
    /// does not count. "screnshot" lacks one letter of "screenshot" and must not be led to the
    /// longer "screenshot-at".
    /// </summary>
    [Theory]
    [InlineData("frams", "frames")]
    [InlineData("--HEADLES", "--headless")]
    [InlineData("screnshot", "screenshot")]
    [InlineData("xyz", null)]
    [InlineData("--q", null)]
    public void The_nearest_name_is_a_few_letters_away_or_none(string typed, string? expected) =>
        Assert.Equal(expected, NearestName.Find(typed, expected?.StartsWith("--", StringComparison.Ordinal) == true ? ["--headless", "--height", "--help"] : ["frames", "fps", "font", "screenshot", "screenshot-at"]));
}
