namespace Engine.Timing;

/// <summary>
/// Frame and physics-step time of one client. Game time (<see cref="Time"/>) follows
/// <see cref="TimeScale"/>; unscaled and real time do not.
/// </summary>
public sealed class EngineTime
{
    /// <summary>Scaled seconds of the current frame (or <see cref="FixedDeltaTime"/> inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>The physics step, 0.02 s (50 Hz) by default.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game seconds since start (scaled). Inside a physics step this is the step's time.</summary>
    public double Time => InFixedStep ? FixedTime : FrameTime;

    public double FrameTime { get; internal set; }

    /// <summary>Game seconds of the physics steps run so far.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Unscaled seconds since start, advanced once per frame.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Seconds of the client's clock since start, read live.</summary>
    public double RealTime => Clock.Now - StartClock;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Frames completed so far.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>True while the engine runs a physics step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The largest frame time taken into account (a long pause counts as this much).</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    /// <summary>The most physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    internal IClock Clock { get; }

    internal double StartClock { get; }

    internal double LastClock { get; set; }

    internal double FixedAccumulator { get; set; }

    private float _timeScale = 1f;

    internal EngineTime(IClock clock)
    {
        Clock = clock;
        StartClock = clock.Now;
        LastClock = StartClock;
    }
}
