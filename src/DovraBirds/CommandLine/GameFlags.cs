/*
 * Declares the game's flags and turns a finished parse into the options the game starts with. The
 * constructor creates each flag through Flag, which attaches its range or word check, and adds it
 * to the command. The option objects are kept in fields because they are the keys by which Read
 * asks the parse for values, so Read needs a parse of the command this instance was built on. With
 * windowOnly the game-only fields stay null and Value reads them as defaults, so Read serves both
 * shapes without branching.
 */
using System.CommandLine;
using Game.Menu;

namespace DovraBirds.CommandLine;

/// <summary>
/// The game's flags, on the root command (the game) and on the commands that open the game's window (gallery; the
/// wallet takes the window's part). <see cref="Read"/> turns a parse into <see cref="LaunchOptions"/>.
/// </summary>
internal sealed class GameFlags
{
    /// <summary>
    /// Null when built with windowOnly, like the other nullable option fields, so read these
    /// through Value and not with parse.GetValue.
    /// </summary>
    private readonly Option<bool>? _headless;
    private readonly Option<int?> _frames;
    private readonly Option<string?> _screenshot;
    /// <summary>
    /// The value is nullable so that a missing flag differs from one given with the default number.
    /// </summary>
    private readonly Option<int?> _width;
    private readonly Option<int?> _height;
    private readonly Option<int?> _fps;
    private readonly Option<string?> _font;
    private readonly Option<string?> _boldFont;
    private readonly Option<IReadOnlyList<double>> _screenshotAt;
    private readonly Option<string?>? _content;
    private readonly Option<bool>? _noAudio;
    private readonly Option<bool>? _audioLog;
    private readonly Option<bool>? _stats;
    private readonly Option<bool>? _autopilot;
    private readonly Option<bool>? _ranked;
    private readonly Option<string?>? _gameServer;
    private readonly Option<string?>? _signIn;
    private readonly Option<double?>? _pauseAt;
    private readonly Option<string?>? _page;
    private readonly Option<string?>? _roomServer;
    private readonly Option<int?>? _crashAtFrame;

    /// <param name="command">The command that takes the flags.</param>
    /// <param name="windowOnly">Only the window's flags (size, frame budget, fonts, screenshots), for a window that is not the game.</param>
    public GameFlags(Command command, bool windowOnly = false)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (!windowOnly)
        {
            _headless = command.AddFlag(Flag.Switch("--headless", "no window: the engine's headless host (no drawing, no sound); with --frames it runs as fast as it can"));
        }

        // Added in both modes down to --screenshot-at, so Read can use these fields directly. The
        // defaults for width, height and fps appear here only as help text; Read applies them, so
        // change both places together.
        _frames = command.AddFlag(Flag.OptionalInt("--frames", "stop after N frames (exit code 0)", 1, int.MaxValue));
        _screenshot = command.AddFlag(Flag.Text("--screenshot", "write a PNG of the last frame before stopping (needs the window); with --screenshot-at the prefix of the PNGs", "PATH"));
        _width = command.AddFlag(Flag.OptionalInt("--width", "initial window width in pixels (1280)", 160, 16384, "W"));
        _height = command.AddFlag(Flag.OptionalInt("--height", "initial window height in pixels (720)", 160, 16384, "H"));
        _fps = command.AddFlag(Flag.OptionalInt("--fps", "frame-rate cap (60; 0 for none)", 0, 1000));
        _font = command.AddFlag(Flag.Text("--font", "TTF file for text (DejaVu Sans by default)", "PATH"));
        _boldFont = command.AddFlag(Flag.Text("--bold-font", "TTF file for bold text (DejaVu Sans Bold by default)", "PATH"));
        // Flag.Numbers sorts the list, so "30,2" reaches Read as 2, 30; one number outside the
        // range refuses the whole value.
        _screenshotAt = command.AddFlag(Flag.Numbers("--screenshot-at", "with --screenshot PREFIX: a PNG PREFIX-S.png at each game time S (seconds)", 100_000));
        if (windowOnly)
        {
            return;
        }

        _content = command.AddFlag(Flag.Text("--content", "content folder to read art from (the content folder next to the executable)", "DIR"));
        _noAudio = command.AddFlag(Flag.Switch("--no-audio", "leave the sound card closed"));
        _audioLog = command.AddFlag(Flag.Switch("--audio-log", "let the sound system print its own messages (quiet by default)"));
        _stats = command.AddFlag(Flag.Switch("--stats", "print frame-time figures on exit"));
        _autopilot = command.AddFlag(Flag.Switch("--autopilot", "the bot pilot presses Start and flies the local bird"));
        _ranked = command.AddFlag(Flag.Switch("--ranked", "the guest match is a ranked one (rating preview on the end screen)"));
        _pauseAt = command.AddFlag(Flag.OptionalNumber("--pause-at", "with --autopilot: the match's pause menu opens at game time S (seconds)", 0, 100_000, "S"));
        // The accepted words come from MenuPages itself, so a page added there is accepted here
        // too, and Read maps the word back with TryParse.
        _page = command.AddFlag(Flag.OneOf("--page", "open the menu at once on a page", [.. MenuPages.All.Select(MenuPages.Name)]));
        _roomServer = command.AddFlag(Flag.HostPort("--room-server", "play through a room server over UDP instead of the room service inside the game"));
        _gameServer = command.AddFlag(Flag.Url("--game-server", "use the game server at URL instead of the one the game hosts itself (a free loopback port)", "http", "https"));
        _signIn = command.AddFlag(Flag.OneOf("--sign-in", "sign in at start with the demo account of the settings", "demo"));
        _crashAtFrame = command.AddFlag(Flag.OptionalInt("--crash-at-frame", "throw an unhandled exception at frame N (to check the crash file)", 1, int.MaxValue));
        // Keeps the flag out of the help and out of the nearest-name suggestions, which skip
        // hidden options; it still parses when typed.
        _crashAtFrame.Hidden = true;
    }

    /// <summary>The launch options the parse holds, with <paramref name="settings"/> (and --room-server) as its settings.</summary>
    public LaunchOptions Read(ParseResult parse, IReadOnlyList<string> settings)
    {
        ArgumentNullException.ThrowIfNull(parse);
        ArgumentNullException.ThrowIfNull(settings);
        // Kept nullable until the options are built: "--width 1280" and no flag both give Width
        // 1280, but only the first sets SizeGiven.
        var width = parse.GetValue(_width);
        var height = parse.GetValue(_height);
        var fps = parse.GetValue(_fps);
        var roomServer = Value(parse, _roomServer);
        var page = Value(parse, _page);
        // With "--fps 0", TargetFps is 0 and FpsGiven true, since only null falls back to 60. On a
        // windowOnly instance the absent --no-audio reads as false, so Audio is true. A
        // --room-server value is appended after the caller's settings in a new list, leaving the
        // caller's own list unchanged.
        return new LaunchOptions
        {
            Headless = Value(parse, _headless),
            Frames = parse.GetValue(_frames),
            ScreenshotPath = parse.GetValue(_screenshot),
            Width = width ?? 1280,
            Height = height ?? 720,
            SizeGiven = width is not null || height is not null,
            TargetFps = fps ?? 60,
            FpsGiven = fps is not null,
            FontPath = parse.GetValue(_font),
            BoldFontPath = parse.GetValue(_boldFont),
            ScreenshotTimes = parse.GetValue(_screenshotAt) ?? [],
            ContentFolder = Value(parse, _content),
            Audio = !Value(parse, _noAudio),
            AudioLog = Value(parse, _audioLog),
            Stats = Value(parse, _stats),
            Autopilot = Value(parse, _autopilot),
            Ranked = Value(parse, _ranked),
            PauseAt = Value(parse, _pauseAt),
            Page = MenuPages.TryParse(page, out var p) && page is not null ? p : null,
            GameServerUrl = Value(parse, _gameServer),
            SignInDemo = Value(parse, _signIn) == "demo",
            CrashAtFrame = Value(parse, _crashAtFrame),
            SettingsArgs = roomServer is null ? settings : [.. settings, "--Rooms:Server=" + roomServer],
        };
    }

    /// <summary>
    /// An unregistered option yields the default of T: false for a switch, null for optional
    /// numbers and texts, the same as a flag not given.
    /// </summary>
    private static T? Value<T>(ParseResult parse, Option<T>? option) => option is null ? default : parse.GetValue(option);
}
