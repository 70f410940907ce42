using System.Diagnostics;

namespace Engine.Timing;

/// <summary>Wall-clock time since the clock was created.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
