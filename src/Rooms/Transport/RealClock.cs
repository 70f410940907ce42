using System.Diagnostics;

namespace Rooms.Transport;

/// <summary>Monotonic real time in seconds since the clock was made.</summary>
public sealed class RealClock : IRoomClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
