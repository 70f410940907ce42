using System.Globalization;

namespace Gameplay.Simulation;

/// <summary>What a headless match simulation runs: clients, bots, network conditions and the report path.</summary>
public sealed record SimulationOptions
{
    public int Players { get; init; } = 2;

    public int Bots { get; init; } = 6;

    public int Seed { get; init; } = 1;

    public double LatencyMs { get; init; }

    public double JitterMs { get; init; }

    public double Loss { get; init; }

    /// <summary>Share of unreliable packets that may overtake earlier ones (0: every link keeps its order).</summary>
    public double Reorder { get; init; }

    /// <summary>Game seconds after "startGameplay" at which the host leaves; null to stay.</summary>
    public double? HostLeavesAt { get; init; }

    /// <summary>A UDP room server to use instead of the loopback service; null for loopback.</summary>
    public string? RoomServer { get; init; }

    public string? ReportPath { get; init; }

    /// <summary>
    /// The in-process room server referees the match as a real room server does (the command line's default); tests
    /// that inject events of their own into the match's code leave it out.
    /// </summary>
    public bool Refereed { get; init; }

    /// <summary>One client of the match is modified to cheat this way; null for an honest match.</summary>
    public CheatMode? Cheat { get; init; }

    /// <summary>The command line's name of each cheat.</summary>
    public static IReadOnlyDictionary<string, CheatMode> CheatNames { get; } = new Dictionary<string, CheatMode>(StringComparer.Ordinal)
    {
        ["score"] = CheatMode.Score,
        ["grief"] = CheatMode.Grief,
        ["godmode"] = CheatMode.Godmode,
        ["speed"] = CheatMode.Speed,
        ["rapid-fire"] = CheatMode.RapidFire,
        ["far-hits"] = CheatMode.FarHits,
        ["short-match"] = CheatMode.ShortMatch,
    };

    public static string CheatName(CheatMode mode) => CheatNames.First(c => c.Value == mode).Key;

    /// <summary>
    /// Samples every client's copy of every bird each frame for the netcode figures of the report
    /// (on by default; a speed benchmark turns it off to time the match alone).
    /// </summary>
    public bool MeasureNetcode { get; init; } = true;

    /// <summary>Draws the second client in a window (the launcher's simulate command).</summary>
    public bool Watch { get; init; }

    /// <summary>Seconds of the match at which the watched client's screen is written, with <see cref="ScreenshotPrefix"/>.</summary>
    public IReadOnlyList<double> ScreenshotAt { get; init; } = [];

    public string? ScreenshotPrefix { get; init; }

    /// <summary>Times the phases and the parts of each frame, into the report and onto the console.</summary>
    public bool Profile { get; init; }

    public const string Usage =
        "simulate --players P --bots B [--seed N] [--latency MS] [--jitter MS] [--loss FRACTION] [--reorder FRACTION] " +
        "[--host-leaves-at SECONDS] [--room-server HOST:PORT] [--profile] " +
        "[--cheat score|grief|godmode|speed|rapid-fire|far-hits|short-match] " +
        "[--watch [--screenshot-at S1,S2,...] [--screenshot PREFIX]] --report PATH";

    /// <summary>Parses the command line; an error text instead of options for anything wrong.</summary>
    public static (SimulationOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new SimulationOptions { Refereed = true };
        var seenPlayers = false;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name == "--profile")
            {
                options = options with { Profile = true };
                continue;
            }

            if (name == "--watch")
            {
                options = options with { Watch = true };
                continue;
            }

            if (i + 1 >= args.Count)
            {
                return (null, $"Option '{name}' needs a value.");
            }

            var value = args[++i];
            switch (name)
            {
                case "--players" when TryInt(value, 1, 10, out var players):
                    options = options with { Players = players };
                    seenPlayers = true;
                    break;
                case "--bots" when TryInt(value, 0, 8, out var bots):
                    options = options with { Bots = bots };
                    break;
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed):
                    options = options with { Seed = seed };
                    break;
                case "--latency" when TryDouble(value, 0, 5000, out var latency):
                    options = options with { LatencyMs = latency };
                    break;
                case "--jitter" when TryDouble(value, 0, 5000, out var jitter):
                    options = options with { JitterMs = jitter };
                    break;
                case "--loss" when TryDouble(value, 0, 0.5, out var loss):
                    options = options with { Loss = loss };
                    break;
                case "--reorder" when TryDouble(value, 0, 1, out var reorder):
                    options = options with { Reorder = reorder };
                    break;
                case "--host-leaves-at" when TryDouble(value, 0, 180, out var leaves):
                    options = options with { HostLeavesAt = leaves };
                    break;
                case "--room-server" when IsHostPort(value):
                    options = options with { RoomServer = value };
                    break;
                case "--screenshot-at" when TrySeconds(value, out var seconds):
                    options = options with { ScreenshotAt = seconds };
                    break;
                case "--screenshot" when value.Length > 0 && !value.StartsWith("--", StringComparison.Ordinal):
                    options = options with { ScreenshotPrefix = value };
                    break;
                case "--cheat" when CheatNames.TryGetValue(value, out var cheat):
                    options = options with { Cheat = cheat };
                    break;
                case "--report" when value.Length > 0:
                    options = options with { ReportPath = value };
                    break;
                case "--players" or "--bots" or "--seed" or "--latency" or "--jitter" or "--loss" or "--reorder" or "--host-leaves-at" or "--room-server" or "--cheat" or "--report" or "--screenshot-at" or "--screenshot":
                    return (null, $"Invalid value '{value}' for {name}.");
                default:
                    return (null, $"Unknown option '{name}'.");
            }
        }

        if (!seenPlayers)
        {
            return (null, "Missing --players.");
        }

        if (options.ReportPath is null)
        {
            return (null, "Missing --report.");
        }

        if ((options.ScreenshotAt.Count > 0 || options.ScreenshotPrefix is not null) && !(options.Watch && options.ScreenshotAt.Count > 0 && options.ScreenshotPrefix is not null))
        {
            return (null, "--screenshot-at and --screenshot go together, with --watch.");
        }

        if (options.Watch && options.Players < 2)
        {
            return (null, "--watch needs at least 2 players.");
        }

        if (options.HostLeavesAt is not null && options.Players < 2)
        {
            return (null, "--host-leaves-at needs at least 2 players.");
        }

        return (options, null);
    }

    private static bool TrySeconds(string text, out IReadOnlyList<double> seconds)
    {
        var list = new List<double>();
        foreach (var part in text.Split(','))
        {
            if (!TryDouble(part.Trim(), 0, 1000, out var value))
            {
                seconds = [];
                return false;
            }

            list.Add(value);
        }

        seconds = list;
        return list.Count > 0;
    }

    private static bool TryInt(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool TryDouble(string text, double min, double max, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool IsHostPort(string text)
    {
        var colon = text.LastIndexOf(':');
        return colon > 0
            && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is > 0 and <= 65535;
    }
}
