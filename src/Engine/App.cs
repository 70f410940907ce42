using Engine.Audio;
using Engine.Content;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Net;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Services;
using Engine.Timing;
using Engine.UI;

namespace Engine;

/// <summary>
/// One client: its own scenes, objects, time, routines, physics, UI, audio, preferences, content, log,
/// seeded random and per-client singletons (<see cref="Services"/>). <see cref="Step"/> runs one frame with
/// this client current on the calling thread, its synchronization context installed and pumped, so
/// <c>await</c> in game code resumes on this client's main thread. Several clients may step in turn on
/// one OS thread; each frame sees only its own client through <see cref="Current"/>.
/// </summary>
public sealed class App : IDisposable
{
    [ThreadStatic]
    private static App? _current;

    private readonly MainThreadContext _context;
    private int _mainThreadId;
    private bool _disposed;
    private bool _inFrame;

    public App(AppOptions? options = null)
    {
        Options = options ?? new AppOptions();
        Name = Options.Name;
        _context = new MainThreadContext(this);
        _mainThreadId = Environment.CurrentManagedThreadId;
        _current = this;
        Clock = Options.Clock ?? new ManualClock();
        Log = new Log(() => IsMainThread, Post) { FilterLevel = Options.LogFilter };
        foreach (var sink in Options.LogSinks)
        {
            Log.Sinks.Add(sink);
        }

        Random = Options.Seed is { } seed ? new Random(seed) : new Random();
        Time = new EngineTime(Clock);
        Window = Options.Window ?? new HeadlessWindow();
        Window.FocusChanged += hasFocus => FocusChanged?.Invoke(hasFocus);
        Window.PauseChanged += paused => PauseChanged?.Invoke(paused);
        Renderer = Options.Renderer;
        Input = Options.Input ?? new HeadlessInput();
        TextureLoader = Options.TextureLoader ?? new HeadlessTextureLoader();
        FontMetrics = Options.FontMetrics ?? new HeadlessFontMetrics();
        Audio = new AudioSystem(Options.AudioDevice ?? new SilentAudioDevice(Clock));
        Url = Options.UrlOpener ?? new RecordingUrlOpener();
        Http = new HttpService(Options.HttpHandler);
        Loop = new ComponentLoop(this);
        Cloner = new ObjectCloner(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new Physics2D(this);
        Drawing = new DrawingSystem(this);
        Ui = new UiSystem(this, Options.VirtualWidth, Options.VirtualHeight);
        Preferences = new Preferences(Options.ConfigFolder ?? Options.DataFolder, Log);
        Content = new ContentStore(this);
        if (Options.ContentFolder is not null)
        {
            LoadLocalContent(Options.ContentFolder);
        }
    }

    /// <summary>The client whose main thread is running now.</summary>
    public static App Current => _current ?? throw new InvalidOperationException("No client is running on this thread.");

    /// <summary>The current client, or null outside every client.</summary>
    public static App? CurrentOrNull => _current;

    public AppOptions Options { get; }

    public string Name { get; }

    public IClock Clock { get; }

    public EngineTime Time { get; }

    public SceneManager Scenes { get; }

    public Random Random { get; }

    public Log Log { get; }

    public Preferences Preferences { get; }

    public ContentStore Content { get; }

    public IInput Input { get; }

    public AudioSystem Audio { get; }

    public HttpService Http { get; }

    public IUrlOpener Url { get; }

    public Physics2D Physics { get; }

    public UiSystem Ui { get; }

    public DrawingSystem Drawing { get; }

    public RoutineScheduler Routines { get; }

    public IWindow Window { get; }

    /// <summary>The renderer drawn to at the end of each frame; null skips drawing (pure simulation).</summary>
    public IRenderer? Renderer { get; set; }

    public ITextureLoader TextureLoader { get; }

    public IFontMetrics FontMetrics { get; }

    /// <summary>Per-client singletons.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The synchronization context of this client's main thread.</summary>
    public SynchronizationContext SynchronizationContext => _context;

    /// <summary>True on this client's main thread while it is current.</summary>
    public bool IsMainThread => _current == this && Environment.CurrentManagedThreadId == _mainThreadId;

    public bool IsQuitRequested { get; private set; }

    /// <summary>Raised once when the client shuts down (before preferences are written).</summary>
    public event Action? Quitting;

    /// <summary>The application gained (true) or lost the focus; raised from the window's events, on the main thread.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The application was paused (true: minimised or hidden) or resumed; raised on the main thread.</summary>
    public event Action<bool>? PauseChanged;

    internal ComponentLoop Loop { get; }

    internal ObjectCloner Cloner { get; }

    /// <summary>Makes this client current on the calling thread (with its synchronization context) until disposed.</summary>
    public AppScope Enter()
    {
        var scope = new AppScope(this, _current, SynchronizationContext.Current, _mainThreadId);
        _current = this;
        _mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(_context);
        return scope;
    }

    internal void ExitScope(App? previous, SynchronizationContext? previousContext, int previousThread)
    {
        _current = previous;
        SynchronizationContext.SetSynchronizationContext(previousContext);
        if (previous == this)
        {
            _mainThreadId = previousThread;
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next pump (start of the next frame).</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _context.Post(static s => ((Action)s!)(), action);
    }

    /// <summary>Awaiting it continues on the main thread.</summary>
    public MainThreadAwaitable SwitchToMainThread() => new(this);

    /// <summary>Asks the host to stop after this frame.</summary>
    public void Quit() => IsQuitRequested = true;

    /// <summary>Runs one frame. With a <see cref="ManualClock"/> the clock first moves by its frame step.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inFrame)
        {
            throw new InvalidOperationException("A frame cannot run inside another frame.");
        }

        if (Clock is ManualClock { AutoAdvance: true } manual)
        {
            manual.Advance(manual.FrameStep);
        }

        using var scope = Enter();
        _inFrame = true;
        try
        {
            RunFrame();
        }
        finally
        {
            _inFrame = false;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of clock time have passed (manual clock: exact).</summary>
    public void RunFor(double seconds)
    {
        var end = Clock.Now + seconds - 1e-9;
        while (Clock.Now < end)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    private void RunFrame()
    {
        var time = Time;
        var now = Clock.Now;
        var raw = Math.Clamp(now - time.LastClock, 0.0, time.MaximumDeltaTime);
        time.LastClock = now;
        time.FrameCount++;
        time.UnscaledDeltaTime = (float)raw;
        time.UnscaledTime += raw;
        var scaled = raw * time.TimeScale;
        time.FrameDeltaTime = (float)scaled;
        time.FrameTime += scaled;

        Input.Update();
        _context.Pump();
        Scenes.ProcessPending();
        Loop.RunStarts();

        time.FixedAccumulator += scaled;
        var fixedDt = (double)time.FixedDeltaTime;
        var steps = 0;
        while (time.FixedAccumulator >= fixedDt - 1e-6 && steps < time.MaxFixedStepsPerFrame)
        {
            time.FixedAccumulator -= fixedDt;
            steps++;
            time.InFixedStep = true;
            time.FixedTime += fixedDt;
            time.FixedStepCount++;
            try
            {
                Loop.RunFixedUpdate();
                Physics.Step(time.FixedDeltaTime);
                Routines.RunFixedStep();
            }
            finally
            {
                time.InFixedStep = false;
            }

            Loop.RunStarts();
        }

        if (time.FixedAccumulator >= fixedDt)
        {
            // Capped catch-up: a long frame drops the steps it could not run.
            time.FixedAccumulator %= fixedDt;
        }

        Ui.ProcessInput();
        Loop.RunStarts();
        Loop.RunUpdate();
        Routines.RunFrame();
        Drawing.Simulate(time.FrameDeltaTime);
        Loop.RunLateUpdate();
        Audio.Update();
        if (Renderer is not null)
        {
            Drawing.Render(Renderer);
        }

        Routines.RunEndOfFrame();
        Loop.ProcessDestroys();
        Preferences.FlushIfDirty();
    }

    private void LoadLocalContent(string folder)
    {
        var source = new FolderContentSource(folder);
        try
        {
            var catalog = source.LoadCatalog(out var problems);
            foreach (var p in problems)
            {
                Log.Warning(p);
            }

            if (catalog is null)
            {
                Log.Warning($"ContentStore: no {ContentCatalog.FileName} in {source.Folder}.");
                return;
            }

            Content.AddCatalog(catalog, source);
        }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            Log.Error($"ContentStore: the catalogue in {source.Folder} could not be read: {ex.Message}");
        }
    }

    /// <summary>Raises <see cref="Quitting"/>, destroys the scenes' objects, writes the preferences.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        using (Enter())
        {
            try
            {
                Quitting?.Invoke();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }

            Scenes.DestroyAll();
            Preferences.FlushIfDirty();
        }

        _disposed = true;
        Http.Dispose();
        if (_current == this)
        {
            _current = null;
        }
    }
}
