namespace Rooms.Transport;

/// <summary>A virtual clock that moves only when told, so simulations run faster than real time and replay the same way.</summary>
public sealed class ManualClock : IRoomClock
{
    private long _ticks;

    public ManualClock(double start = 0)
    {
        _ticks = TimeSpan.FromSeconds(start).Ticks;
    }

    public double Now => TimeSpan.FromTicks(Interlocked.Read(ref _ticks)).TotalSeconds;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Interlocked.Add(ref _ticks, TimeSpan.FromSeconds(seconds).Ticks);
    }
}
