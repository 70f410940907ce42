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

    /// <summary>What is wrong with options that do not go together; null when nothing is.</summary>
    public string? Problem()
    {
        if (ReportPath is null)
        {
            return "Missing --report.";
        }

        if ((ScreenshotAt.Count > 0 || ScreenshotPrefix is not null) && !(Watch && ScreenshotAt.Count > 0 && ScreenshotPrefix is not null))
        {
            return "--screenshot-at and --screenshot go together, with --watch.";
        }

        if (Watch && Players < 2)
        {
            return "--watch needs at least 2 players.";
        }

        if (HostLeavesAt is not null && Players < 2)
        {
            return "--host-leaves-at needs at least 2 players.";
        }

        return null;
    }
}
