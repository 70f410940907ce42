using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Timing;
using Game.Settings;

namespace DovraBirds;

/// <summary>
/// Picks the host (native window or headless) from the launch options, builds the client on it, lets the game
/// register its scenes and loads the first one, then runs frames until the window closes, the game quits,
/// the frame budget is spent or Ctrl+C is pressed.
/// </summary>
internal sealed class GameHost
{
    private readonly LaunchOptions _options;
    private readonly ILogSink? _logFile;
    /// <summary>
    /// Milliseconds per call of Step; stays empty unless --stats is given, which is also how
    /// PrintStats knows there is nothing to report.
    /// </summary>
    private readonly List<double> _frameMs = [];

    /// <param name="logFile">Where the client's log lines go besides the console (null: the console only).</param>
    public GameHost(LaunchOptions options, GameSettings settings, ILogSink? logFile = null)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _logFile = logFile;
    }

    /// <summary>The validated settings, for the scenes that need them.</summary>
    public GameSettings Settings { get; }

    /// <summary>
    /// Runs the game. <paramref name="setup"/> registers the scenes on the new client and answers the name of the
    /// first one. Returns the process exit code.
    /// </summary>
    public int Run(Func<App, string> setup, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(setup);
        return _options.Headless ? RunHeadless(setup, cancellationToken) : RunWindowed(setup, cancellationToken);
    }

    private int RunWindowed(Func<App, string> setup, CancellationToken cancellationToken)
    {
        var clock = new SystemClock();
        var bootLog = new Log();
        bootLog.Sinks.Add(new ConsoleLogSink());
        if (_logFile is not null)
        {
            bootLog.Sinks.Add(_logFile);
        }
        RaylibBackend backend;
        try
        {
            backend = RaylibBackend.Open(
                new RaylibBackendOptions
                {
                    Width = _options.Width,
                    Height = _options.Height,
                    AspectWidth = _options.AspectWidth,
                    AspectHeight = _options.AspectHeight,
                    TargetFps = _options.TargetFps,
                    VSync = _options.TargetFps > 0,
                    FontPath = _options.FontPath,
                    BoldFontPath = _options.BoldFontPath,
                    Audio = _options.Audio,
                    AudioLog = _options.AudioLog,
                },
                clock,
                bootLog);
        }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            Console.Error.WriteLine($"dovra-birds: the window could not be opened: {ex.Message.TrimEnd('.')} (a display with OpenGL 3.3 is needed: libgl1, libgl1-mesa-dri; --headless runs without one).");
            return 1;
        }

        using (backend)
        {
            backend.Window.SetIcon(Path.Combine(ContentFolder, IconFile));
            using var app = new App(Options(clock, new AppOptions
            {
                Renderer = backend.Renderer,
                Window = backend.Window,
                Input = backend.Input,
                AudioDevice = backend.AudioDevice,
                TextureLoader = backend.TextureLoader,
                FontMetrics = backend.Fonts,
                UrlOpener = new SystemUrlOpener(),
            }));
            string? screenshotError = null;
            var screenshotWritten = false;
            backend.Renderer.ScreenshotTaken += (_, error) =>
            {
                screenshotWritten = error is null;
                screenshotError = error;
            };

            var started = Start(app, setup);
            if (started != 0)
            {
                return started;
            }

            var frames = 0;
            var shotsLeft = new Queue<double>(_options.ScreenshotTimes);
            bool Running() => !cancellationToken.IsCancellationRequested && !backend.Window.ShouldClose && !app.IsQuitRequested
                && (_options.Frames is not { } budget || frames < budget)
                && (_options.ScreenshotTimes.Count == 0 || shotsLeft.Count > 0 || !screenshotWritten);
            while (Running())
            {
                if (shotsLeft.Count > 0 && app.Time.Time >= shotsLeft.Peek())
                {
                    var at = shotsLeft.Dequeue();
                    screenshotWritten = false;
                    backend.Renderer.RequestScreenshot(string.Create(CultureInfo.InvariantCulture, $"{_options.ScreenshotPath}-{at:0.##}.png"));
                }

                if (_options.ScreenshotTimes.Count == 0 && _options.ScreenshotPath is { } path && _options.Frames is { } n && frames == n - 1)
                {
                    backend.Renderer.RequestScreenshot(path);
                }

                Step(app, frames + 1);
                frames++;
            }

            if (_options.ScreenshotTimes.Count == 0 && _options.ScreenshotPath is { } last && !screenshotWritten && screenshotError is null)
            {
                // Stopped before the frame budget (window closed, Ctrl+C, quit): the shot is of one more frame.
                backend.Renderer.RequestScreenshot(last);
                Step(app, frames + 1);
            }

            PrintStats(frames, backend.HasSound ? "window, sound" : "window, silent");
            if (_options.Stats && backend.Renderer.FramesPresented > 0)
            {
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"of which presenting (swap, events, cap wait): {1000.0 * backend.Renderer.PresentSeconds / backend.Renderer.FramesPresented:F2} ms mean per frame"));
            }

            if (screenshotError is not null)
            {
                Console.Error.WriteLine($"The screenshot could not be written: {screenshotError}");
                return 1;
            }

            return 0;
        }
    }

    private int RunHeadless(Func<App, string> setup, CancellationToken cancellationToken)
    {
        // With a frame budget the manual clock runs as fast as it can; without one the game runs in real time.
        IClock clock = _options.Frames is null ? new SystemClock() : new ManualClock();
        using var app = new App(Options(clock, new AppOptions
        {
            Renderer = new HeadlessRenderer(),
            Window = new HeadlessWindow(1920, 1080),
        }));
        var started = Start(app, setup);
        if (started != 0)
        {
            return started;
        }

        var frames = 0;
        var frameTime = _options.TargetFps > 0 ? 1.0 / _options.TargetFps : 0.0;
        while (!cancellationToken.IsCancellationRequested && !app.IsQuitRequested && (_options.Frames is not { } budget || frames < budget))
        {
            var begin = clock.Now;
            Step(app, frames + 1);
            frames++;
            if (clock is SystemClock && frameTime > 0)
            {
                var left = frameTime - (clock.Now - begin);
                if (left > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(left));
                }
            }
        }

        PrintStats(frames, "headless");
        return 0;
    }

    /// <summary>The window's icon in the content folder, painted by the content builder.</summary>
    internal const string IconFile = "sprites/Sprites/UI/Icon.png";

    private string ContentFolder => _options.ContentFolder ?? Path.Combine(AppContext.BaseDirectory, "content");

    private AppOptions Options(IClock clock, AppOptions parts)
    {
        var content = ContentFolder;
        var hasContent = File.Exists(Path.Combine(content, "catalog.json"));
        if (_options.ContentFolder is not null && !hasContent)
        {
            Console.Error.WriteLine($"No catalog.json in the content folder {content}; the game uses its painted stand-ins.");
        }

        return new AppOptions
        {
            Name = "client",
            Clock = clock,
            Renderer = parts.Renderer,
            Window = parts.Window,
            Input = parts.Input,
            AudioDevice = parts.AudioDevice,
            TextureLoader = parts.TextureLoader,
            FontMetrics = parts.FontMetrics,
            UrlOpener = parts.UrlOpener,
            ContentFolder = hasContent ? content : null,
            DataFolder = DataFolder(),
            ConfigFolder = Game.Server.ClientFolders.DefaultConfigFolder,
            CacheFolder = Game.Server.ClientFolders.DefaultCacheFolder,
            LogSinks = _logFile is null ? [new ConsoleLogSink()] : [new ConsoleLogSink(), _logFile],
            LogFilter = LogLevel.Info,
        };
    }

    /// <summary>
    /// Returns 0 or the exit code to end with. The scene check has to follow setup, since setup
    /// both registers the scenes and names the first.
    /// </summary>
    private static int Start(App app, Func<App, string> setup)
    {
        using (app.Enter())
        {
            var first = setup(app);
            Game.Chain.Devnet.EmbeddedChain.Start(app); // the local chain in the background when anvil is found
            if (!app.Scenes.IsRegistered(first))
            {
                Console.Error.WriteLine($"The start scene '{first}' is not registered.");
                return 1;
            }

            app.Scenes.Load(first);
        }

        return 0;
    }

    private void Step(App app, int frame)
    {
        if (_options.CrashAtFrame == frame)
        {
            throw new InvalidOperationException($"A crash asked for by --crash-at-frame {frame}.");
        }

        if (!_options.Stats)
        {
            app.Step();
            return;
        }

        var t = Stopwatch.GetTimestamp();
        app.Step();
        _frameMs.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
    }

    /// <summary>
    /// The early return also protects the average and the percentiles, which need at least one
    /// value.
    /// </summary>
    private void PrintStats(int frames, string host)
    {
        if (!_options.Stats || _frameMs.Count == 0)
        {
            return;
        }

        // The first frames load textures and fonts; the steady state is what a player feels.
        var steady = _frameMs.Count > 10 ? _frameMs.Skip(10).ToList() : _frameMs;
        steady.Sort();
        // Nearest-rank percentile over the ascending list: with 50 values, 0.95 gives ceil(47.5) -
        // 1 = index 47. The clamp keeps the index inside the list.
        double P(double q) => steady[Math.Clamp((int)Math.Ceiling(q * steady.Count) - 1, 0, steady.Count - 1)];
        var mean = steady.Average();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{frames} frames ({host}, fps cap {(_options.TargetFps == 0 ? "none" : _options.TargetFps)}): frame {mean:F2} ms mean, {P(0.5):F2} p50, {P(0.95):F2} p95, {steady[^1]:F2} max; first frame {_frameMs[0]:F1} ms"));
    }

    internal static string DataFolder()
    {
        // Create the user's data folder when it is missing (a new account, or XDG_DATA_HOME pointed at a new
        // folder) rather than falling back to the temporary folder, which every user of the machine shares.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        // GetFolderPath answers an empty string when there is no such folder, and combining that
        // would give a path relative to the working directory.
        if (string.IsNullOrEmpty(root))
        {
            root = Path.GetTempPath();
        }

        return Path.Combine(root, "DovraBirds");
    }
}
