/*
 * Runs one simulated match from the command line and turns its outcome into a JSON file, console
 * lines and an exit code. Build declares the flags, and its action packs the parsed values into a
 * SimulationOptions that RunAsync carries through in order: check, load settings, open a window if
 * watching, run, write the report, print the summary. SimulationWatch supplies the window, the
 * watched client's options and the screenshots. Exit code 0 means the match completed; a rejected
 * option, unloadable settings, a window that won't open or an unwritable report ends the run early
 * with another code.
 */
using System.CommandLine;
using DovraBirds.CommandLine;
using Game.Settings;
using Gameplay.Simulation;

namespace DovraBirds.Commands;

/// <summary>
/// `dovra-birds simulate`: one full free-for-all match, headless, as fast as the machine allows,
/// with player clients flown by the bot pilot over the loopback room service (or a UDP room
/// server), and a JSON report.
/// </summary>
internal sealed class SimulateCommand : ICommand
{
    public Command Build(CommandInput input)
    {
        var command = new Command("simulate", "run one headless free-for-all match, as fast as it can, and write a JSON report");
        var players = command.AddFlag(Flag.Int("--players", "player clients, flown by the bot pilot", 2, 1, 10, "P"));
        players.Required = true;
        var bots = command.AddFlag(Flag.Int("--bots", "bots the host adds", 6, 0, 8, "B"));
        var seed = command.AddFlag(Flag.Int("--seed", "seed of every client's random numbers", 1, int.MinValue, int.MaxValue));
        var latency = command.AddFlag(Flag.Number("--latency", "one-way delay of every link in milliseconds", 0, 0, 5000, "MS"));
        var jitter = command.AddFlag(Flag.Number("--jitter", "plus or minus this many milliseconds on each delay", 0, 0, 5000, "MS"));
        var loss = command.AddFlag(Flag.Number("--loss", "share of unreliable packets lost", 0, 0, 0.5, "FRACTION"));
        var reorder = command.AddFlag(Flag.Number("--reorder", "share of unreliable packets that may overtake earlier ones (each link keeps its order without it)", 0, 0, 1, "FRACTION"));
        var hostLeavesAt = command.AddFlag(Flag.OptionalNumber("--host-leaves-at", "game seconds after the start at which the host leaves", 0, 180, "SECONDS"));
        var roomServer = command.AddFlag(Flag.HostPort("--room-server", "play through a UDP room server instead of the loopback service"));
        var profile = command.AddFlag(Flag.Switch("--profile", "time the phases and the parts of each frame, into the report and onto the console"));
        var watch = command.AddFlag(Flag.Switch("--watch", "draw the second client in a window"));
        var screenshotAt = command.AddFlag(Flag.Numbers("--screenshot-at", "with --watch and --screenshot: match seconds at which the watched screen is written", 1000, "S1,S2,..."));
        var screenshot = command.AddFlag(Flag.Text("--screenshot", "with --watch: the prefix of the screenshots' file names", "PREFIX"));
        // The same CheatNames table supplies the allowed words here and the lookup in the action,
        // so a name that passes the flag has an entry there.
        var cheat = command.AddFlag(Flag.OneOf("--cheat", "make one client the cheat kit's modified client (each cheat ends refused or flagged)",
            [.. SimulationOptions.CheatNames.Keys]));
        var report = command.AddFlag(Flag.Text("--report", "where the JSON report is written", "PATH"));
        report.Required = true;
        command.SetAction((parse, cancellationToken) => RunAsync(
            new SimulationOptions
            {
                // The command line's matches are always refereed, as the room servers players meet on are.
                Refereed = true,
                Cheat = parse.GetValue(cheat) is { } name ? SimulationOptions.CheatNames[name] : null,
                Players = parse.GetValue(players),
                Bots = parse.GetValue(bots),
                Seed = parse.GetValue(seed),
                LatencyMs = parse.GetValue(latency),
                JitterMs = parse.GetValue(jitter),
                Loss = parse.GetValue(loss),
                Reorder = parse.GetValue(reorder),
                HostLeavesAt = parse.GetValue(hostLeavesAt),
                RoomServer = parse.GetValue(roomServer),
                Profile = parse.GetValue(profile),
                Watch = parse.GetValue(watch),
                ScreenshotAt = parse.GetValue(screenshotAt) ?? [],
                ScreenshotPrefix = parse.GetValue(screenshot),
                ReportPath = parse.GetValue(report),
            },
            cancellationToken));
        return command;
    }

    private static async Task<int> RunAsync(SimulationOptions options, CancellationToken cancellationToken)
    {
        // Checks the options before anything is loaded or opened, so a rejected run leaves no
        // window and no report behind.
        if (options.Problem() is { } problem)
        {
            await Console.Error.WriteLineAsync("dovra-birds simulate: " + problem);
            return CommandLineApp.UsageExitCode;
        }

        // Stays null without --profile, and later uses test for that. The "settings" phase begins
        // before the load below so that the load's time is counted in it.
        var profile = options.Profile ? new SimulationProfile() : null;
        profile?.Begin("settings");
        GameSettings settings;
        try
        {
            settings = GameSettings.Load([], null);
        }
        catch (SettingsException ex)
        {
            await Console.Error.WriteLineAsync(ex.Message);
            return 2;
        }

        // Declared outside the try because the report is still needed after the window has been
        // disposed.
        SimulationReport report;
        SimulationWatch? watch = null;
        try
        {
            if (options.Watch)
            {
                // Opening can fail because the native library is missing or its type initializer
                // throws. The run then ends with 1 before a simulation exists, and the finally
                // block finds watch still null.
                try
                {
                    watch = SimulationWatch.Open(options.ScreenshotAt, options.ScreenshotPrefix ?? "simulate");
                }
                catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException or TypeInitializationException)
                {
                    await Console.Error.WriteLineAsync($"The window could not be opened: {ex.Message}");
                    return 1;
                }
            }

            // Disposed when the inner block ends, which is before the finally block disposes the
            // watch. The order matters because the watched client draws with the renderer, window
            // and textures of the watch's backend. ClientOptions hands these to client index 1
            // only, and Present draws only for the app named "client-2", the same client counted
            // from one.
            using var simulation = new MatchSimulation(options, settings.Bots.BirdAddresses,
                configure: watch is null ? null : SimulationWatch.Present, profile: profile, clientOptions: watch is null ? null : watch.ClientOptions);
            if (watch is not null)
            {
                // Screenshot times count from the start of gameplay, not of the clock: with the
                // clock at 12 and gameplay begun at 4, the watch is told 8. Until gameplay starts
                // it is told 0, so a screenshot asked for at second 0 is requested after the first
                // step.
                simulation.Stepped += () => watch.AfterFrame(simulation.StartGameplay is { } start ? simulation.Clock.Now - start : 0);
            }

            report = simulation.Run(cancellationToken);
        }
        finally
        {
            watch?.Dispose();
        }

        try
        {
            // The full path is taken first so that a bare file name such as "out.json" resolves to
            // the current directory, and a path in a folder that doesn't exist yet gets that
            // folder made.
            var directory = Path.GetDirectoryName(Path.GetFullPath(options.ReportPath!));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            // Written whether or not the match completed, so an unfinished run can be looked into
            // as well. If writing fails, the method returns before the summary lines below.
            await File.WriteAllTextAsync(options.ReportPath!, report.ToJson(), cancellationToken);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            await Console.Error.WriteLineAsync($"The report could not be written: {ex.Message}");
            return 1;
        }

        // Speedup is game seconds over wall seconds: 180 played in 2 gives 90x, and a wall time of
        // 0 gives 0 instead of a division by zero. The invariant culture keeps the decimal point
        // the same on every system.
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"completed={report.Completed} gameSeconds={report.GameSeconds:F1} wallSeconds={report.WallSeconds:F2} (setup {report.SetupWallSeconds:F2}) speedup={(report.WallSeconds > 0 ? report.GameSeconds / report.WallSeconds : 0):F0}x hostChanges={report.HostChanges}"));
        Console.WriteLine(report.Netcode.Format());
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"referee: {report.Flags.Count} flag(s){string.Concat(report.Flags.Select(f => "\n  " + f))}; margins {string.Join(", ", report.RefereeMargins.Select(m => $"{m.Key} {m.Value:F2}"))}"));
        if (profile is not null)
        {
            Console.Write(profile.Format());
        }

        // Only completion decides the code; referee flags are printed and leave it unchanged.
        return report.Completed ? 0 : 1;
    }
}
