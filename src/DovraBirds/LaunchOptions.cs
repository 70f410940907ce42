using System.Globalization;
using Game.Menu;

namespace DovraBirds;

/// <summary>
/// The game's own command-line flags. Everything else is left for the settings (--Section:Key=value,
/// --room-server ...).
/// </summary>
internal sealed record LaunchOptions
{
    public const string Usage =
        """
          --headless             no window: the engine's headless host (no drawing, no sound)
          --frames N             stop after N frames
          --screenshot PATH      write a PNG of the last frame before stopping (needs the window)
          --width W --height H   initial window size (1280x720)
          --fps N                frame rate cap (60; 0 for none)
          --font PATH            TTF file for text (DejaVu Sans by default)
          --bold-font PATH       TTF file for bold text (DejaVu Sans Bold by default)
          --content DIR          content folder (the "content" folder next to the executable)
          --no-audio             do not open the sound card
          --stats                print frame-time figures on exit
          --autopilot            the bot pilot flies the local bird
          --ranked               the guest match is a ranked one (rating preview on the end screen)
          --screenshot-at S[,S]  with --screenshot PREFIX: a PNG PREFIX-S.png at each game time S (seconds)
          --game-server URL      use the game server at URL (default: one hosted inside the game, on a free loopback port)
          --sign-in demo         sign in at start with the demo account of the settings
          --pause-at S           with --autopilot: the match's pause menu opens at game time S (seconds)
          --page P               open the menu on a page (home, quests, birds, inventory, leaderboard, history, settings)
          --Section:Key=value    any setting of settings.json (also DOVRA_Section__Key in the environment)
        """;

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>The shape of the picture inside the window (bars around it): 16:9 for the game, portrait for the wallet.</summary>
    public int AspectWidth { get; init; } = 1920;

    public int AspectHeight { get; init; } = 1080;

    public int TargetFps { get; init; } = 60;

    public string? FontPath { get; init; }

    public string? BoldFontPath { get; init; }

    public string? ContentFolder { get; init; }

    public bool Audio { get; init; } = true;

    public bool Stats { get; init; }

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

    /// <summary>Arguments that are not launcher flags, in order: they go to the settings.</summary>
    public IReadOnlyList<string> SettingsArgs { get; init; } = [];

    /// <summary>Reads the flags; null with <paramref name="error"/> set when one is malformed.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        error = null;
        var o = new LaunchOptions();
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count)
                {
                    return args[++i];
                }

                return null;
            }

            switch (arg)
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--no-audio":
                    o = o with { Audio = false };
                    break;
                case "--stats":
                    o = o with { Stats = true };
                    break;
                case "--autopilot":
                    o = o with { Autopilot = true };
                    break;
                case "--pause-at":
                    if (!TryTimes(Value(), out var pauseAt) || pauseAt.Count != 1)
                    {
                        error = "--pause-at needs one game time in seconds.";
                        return null;
                    }

                    o = o with { PauseAt = pauseAt[0] };
                    break;
                case "--ranked":
                    o = o with { Ranked = true };
                    break;
                case "--page":
                    if (!MenuPages.TryParse(Value(), out var page))
                    {
                        error = "--page needs one of: " + string.Join(", ", MenuPages.All.Select(MenuPages.Name)) + ".";
                        return null;
                    }

                    o = o with { Page = page };
                    break;
                case "--screenshot-at":
                    if (!TryTimes(Value(), out var times))
                    {
                        error = "--screenshot-at needs game times in seconds, separated by commas (2,30,185).";
                        return null;
                    }

                    o = o with { ScreenshotTimes = times };
                    break;
                case "--game-server":
                    var url = Value();
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
                    {
                        error = "--game-server needs an http:// or https:// URL (http://127.0.0.1:5080).";
                        return null;
                    }

                    o = o with { GameServerUrl = url };
                    break;
                case "--sign-in":
                    if (Value() != "demo")
                    {
                        error = "--sign-in takes one account: demo.";
                        return null;
                    }

                    o = o with { SignInDemo = true };
                    break;
                case "--frames":
                    if (!TryCount(Value(), 1, out var frames))
                    {
                        error = "--frames needs a whole number of frames, 1 or more.";
                        return null;
                    }

                    o = o with { Frames = frames };
                    break;
                case "--width":
                case "--height":
                    if (!TryCount(Value(), 160, out var size) || size > 16384)
                    {
                        error = $"{arg} needs a size in pixels from 160 to 16384.";
                        return null;
                    }

                    o = arg == "--width" ? o with { Width = size, SizeGiven = true } : o with { Height = size, SizeGiven = true };
                    break;
                case "--fps":
                    if (!TryCount(Value(), 0, out var fps) || fps > 1000)
                    {
                        error = "--fps needs a frame rate from 0 (no cap) to 1000.";
                        return null;
                    }

                    o = o with { TargetFps = fps, FpsGiven = true };
                    break;
                case "--screenshot":
                case "--font":
                case "--bold-font":
                case "--content":
                    var path = Value();
                    if (string.IsNullOrWhiteSpace(path) || path.StartsWith("--", StringComparison.Ordinal))
                    {
                        error = $"{arg} needs a path.";
                        return null;
                    }

                    o = arg switch
                    {
                        "--screenshot" => o with { ScreenshotPath = path },
                        "--font" => o with { FontPath = path },
                        "--bold-font" => o with { BoldFontPath = path },
                        _ => o with { ContentFolder = path },
                    };
                    break;
                default:
                    rest.Add(arg);
                    break;
            }
        }

        if (o.ScreenshotTimes.Count > 0 && o.ScreenshotPath is null)
        {
            error = "--screenshot-at needs --screenshot PATH-PREFIX.";
            return null;
        }

        if (o.Headless && o.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window: the headless host draws nothing (drop --headless).";
            return null;
        }

        return o with { SettingsArgs = rest };
    }

    private static bool TryTimes(string? text, out List<double> times)
    {
        times = [];
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !double.IsFinite(t) || t < 0)
            {
                return false;
            }

            times.Add(t);
        }

        times.Sort();
        return times.Count > 0;
    }

    private static bool TryCount(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;
}
