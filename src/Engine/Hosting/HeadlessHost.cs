using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// Runs one or more clients in this process without a window. All clients share one clock: with a manual
/// clock (the default) each round moves it by <see cref="FrameStep"/> and steps every client in turn, as
/// fast as the machine allows; with <see cref="RealTime"/> the clock is the wall clock and rounds are paced.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<App> _apps = [];
    private readonly ManualClock? _manual;

    public HeadlessHost(double frameStep = 1.0 / 60.0, bool realTime = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameStep);
        FrameStep = frameStep;
        RealTime = realTime;
        if (realTime)
        {
            Clock = new SystemClock();
        }
        else
        {
            _manual = new ManualClock(frameStep) { AutoAdvance = false };
            Clock = _manual;
        }
    }

    public IClock Clock { get; }

    public double FrameStep { get; }

    public bool RealTime { get; }

    public IReadOnlyList<App> Apps => _apps;

    /// <summary>Rounds run so far.</summary>
    public long Rounds { get; private set; }

    /// <summary>Creates a client on the host's clock (any clock in <paramref name="options"/> is replaced).</summary>
    public App AddClient(AppOptions? options = null)
    {
        var o = options ?? new AppOptions();
        var app = new App(o with { Clock = Clock });
        _apps.Add(app);
        return app;
    }

    /// <summary>Stops stepping a client and shuts it down.</summary>
    public void RemoveClient(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (_apps.Remove(app))
        {
            app.Dispose();
        }
    }

    /// <summary>One round: the clock moves one frame step (manual clock), then every client runs one frame.</summary>
    public void Step()
    {
        _manual?.Advance(FrameStep);
        foreach (var app in _apps.ToArray())
        {
            app.Step();
        }

        Rounds++;
    }

    public void RunFrames(int rounds)
    {
        for (var i = 0; i < rounds; i++)
        {
            Step();
        }
    }

    /// <summary>Runs rounds for <paramref name="seconds"/> of clock time (paced when real time).</summary>
    public void RunFor(double seconds, CancellationToken cancellationToken = default)
    {
        var end = Clock.Now + seconds - 1e-9;
        while (Clock.Now < end && !cancellationToken.IsCancellationRequested)
        {
            var started = Clock.Now;
            Step();
            Pace(started);
        }
    }

    /// <summary>Runs rounds until the condition holds; false when <paramref name="maxRounds"/> ran out.</summary>
    public bool RunUntil(Func<bool> condition, int maxRounds = 100_000, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxRounds && !cancellationToken.IsCancellationRequested; i++)
        {
            if (condition())
            {
                return true;
            }

            var started = Clock.Now;
            Step();
            Pace(started);
        }

        return condition();
    }

    private void Pace(double started)
    {
        if (!RealTime)
        {
            return;
        }

        var wait = FrameStep - (Clock.Now - started);
        if (wait > 0.0005)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    public void Dispose()
    {
        foreach (var app in _apps)
        {
            app.Dispose();
        }

        _apps.Clear();
    }
}
