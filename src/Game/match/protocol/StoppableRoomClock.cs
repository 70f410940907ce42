using Rooms.Transport;

namespace Game.Match.Protocol;

/// <summary>
/// The clock of a room service that runs in this process, which can be stopped and started again: while stopped it
/// reads the time it was stopped at, and after it starts again it goes on from there, so the time spent stopped never
/// passed for the rooms, their players or their timers. It is read from the room service's own thread, so a change is
/// published as one immutable state.
/// </summary>
public sealed class StoppableRoomClock(IRoomClock inner) : IRoomClock
{
    private State _state = new(0, null);

    public bool IsStopped => Volatile.Read(ref _state).StoppedAt is not null;

    public double Now
    {
        get
        {
            var state = Volatile.Read(ref _state);
            return state.StoppedAt ?? (inner.Now - state.Offset);
        }
    }

    /// <summary>Stops the clock at the time it reads now (nothing when it is stopped already).</summary>
    public void Stop()
    {
        var state = Volatile.Read(ref _state);
        if (state.StoppedAt is null)
        {
            Volatile.Write(ref _state, state with { StoppedAt = inner.Now - state.Offset });
        }
    }

    /// <summary>Starts the clock again from the time it was stopped at (nothing when it runs).</summary>
    public void Start()
    {
        var state = Volatile.Read(ref _state);
        if (state.StoppedAt is { } at)
        {
            Volatile.Write(ref _state, new State(inner.Now - at, null));
        }
    }

    private sealed record State(double Offset, double? StoppedAt);
}
