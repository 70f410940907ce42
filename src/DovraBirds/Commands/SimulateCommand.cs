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
    public string Name => "simulate";

    public string Summary => "run one headless free-for-all match and write a JSON report";

    public async Task<int> RunAsync(string[] args, CancellationToken cancellationToken)
    {
        var (options, error) = SimulationOptions.Parse(args);
        if (options is null)
        {
            await Console.Error.WriteLineAsync(error);
            await Console.Error.WriteLineAsync("usage: dovra-birds " + SimulationOptions.Usage);
            return 2;
        }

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

        SimulationReport report;
        SimulationWatch? watch = null;
        try
        {
            if (options.Watch)
            {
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

            using var simulation = new MatchSimulation(options, settings.Bots.BirdAddresses,
                configure: watch is null ? null : SimulationWatch.Present, profile: profile, clientOptions: watch is null ? null : watch.ClientOptions);
            if (watch is not null)
            {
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
            var directory = Path.GetDirectoryName(Path.GetFullPath(options.ReportPath!));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            await File.WriteAllTextAsync(options.ReportPath!, report.ToJson(), cancellationToken);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            await Console.Error.WriteLineAsync($"The report could not be written: {ex.Message}");
            return 1;
        }

        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"completed={report.Completed} gameSeconds={report.GameSeconds:F1} wallSeconds={report.WallSeconds:F2} (setup {report.SetupWallSeconds:F2}) speedup={(report.WallSeconds > 0 ? report.GameSeconds / report.WallSeconds : 0):F0}x hostChanges={report.HostChanges}"));
        Console.WriteLine(report.Netcode.Format());
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"referee: {report.Flags.Count} flag(s){string.Concat(report.Flags.Select(f => "\n  " + f))}; margins {string.Join(", ", report.RefereeMargins.Select(m => $"{m.Key} {m.Value:F2}"))}"));
        if (profile is not null)
        {
            Console.Write(profile.Format());
        }

        return report.Completed ? 0 : 1;
    }
}
