using Game.Menu;

namespace DovraBirds;

/// <summary>How the game was asked to start: the game's own flags (read by <see cref="CommandLine.GameFlags"/>) and the
/// settings named beside them.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>
    /// Null means no limit. GameHost also picks the headless clock by it: a budget runs on the
    /// manual clock, no budget in real time.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>
    /// The full file path for a single shot, but only the start of the name when ScreenshotTimes
    /// has entries.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>The shape of the picture inside the window (bars around it): 16:9 for the game, portrait for the wallet.</summary>
    public int AspectWidth { get; init; } = 1920;

    /// <summary>
    /// Used together with AspectWidth as a ratio; Parse has no flag for either, so a parsed command
    /// line keeps 1920 to 1080.
    /// </summary>
    public int AspectHeight { get; init; } = 1080;

    /// <summary>
    /// Zero means no cap, and in the window it turns vertical sync off as well.
    /// </summary>
    public int TargetFps { get; init; } = 60;

    public string? FontPath { get; init; }

    public string? BoldFontPath { get; init; }

    /// <summary>
    /// Null stands for the "content" folder next to the executable. GameHost and GameServerStart
    /// each apply that default themselves, so both must change together.
    /// </summary>
    public string? ContentFolder { get; init; }

    public bool Audio { get; init; } = true;

    /// <summary>Whether the sound system may print its own messages (ALSA's, on Linux).</summary>
    public bool AudioLog { get; init; }

    public bool Stats { get; init; }

    /// <summary>A test hook: the frame at which the game throws an unhandled exception (null: never).</summary>
    public int? CrashAtFrame { get; init; }

    public bool Autopilot { get; init; }

    /// <summary>With the autopilot: the game time (seconds) at which the match's pause menu opens.</summary>
    public double? PauseAt { get; init; }

    public bool Ranked { get; init; }

    /// <summary>An external game server; null hosts one in the game's process.</summary>
    public string? GameServerUrl { get; init; }

    /// <summary>Signs in with the demo account at start.</summary>
    public bool SignInDemo { get; init; }

    /// <summary>Whether --width or --height was given (the stored window settings then wait for another run).</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Whether --fps was given.</summary>
    public bool FpsGiven { get; init; }

    /// <summary>The menu page to open at once, skipping the title (null: start at the title).</summary>
    public MenuPage? Page { get; init; }

    /// <summary>Game times (seconds) at which a screenshot is written, named after the prefix in <see cref="ScreenshotPath"/>.</summary>
    public IReadOnlyList<double> ScreenshotTimes { get; init; } = [];

    /// <summary>The settings named on the command line ("--Section:Key=value"), in order.</summary>
    public IReadOnlyList<string> SettingsArgs { get; init; } = [];

    /// <summary>What is wrong with flags that do not go together; null when nothing is.</summary>
    public string? Problem()
    {
        if (ScreenshotTimes.Count > 0 && ScreenshotPath is null)
        {
            return "--screenshot-at needs --screenshot PATH-PREFIX.";
        }

        if (Headless && ScreenshotPath is not null)
        {
            return "--screenshot needs the window: the headless host draws nothing (drop --headless).";
        }

        return null;
    }
}
