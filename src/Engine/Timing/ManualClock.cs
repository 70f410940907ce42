namespace Engine.Timing;

/// <summary>
/// A clock moved by code. When an <see cref="App"/> steps with a manual clock it advances it by
/// <see cref="FrameStep"/> before each frame (unless <see cref="AutoAdvance"/> is off), so a headless
/// client runs as fast as the machine allows while its game time stays exact.
/// </summary>
public sealed class ManualClock : IClock
{
    public ManualClock(double frameStep = 1.0 / 60.0)
    {
        FrameStep = frameStep;
    }

    public double Now { get; private set; }

    /// <summary>Seconds added before each frame when <see cref="AutoAdvance"/> is on.</summary>
    public double FrameStep { get; set; }

    public bool AutoAdvance { get; set; } = true;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
