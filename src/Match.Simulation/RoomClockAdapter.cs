using Rooms.Transport;

namespace Gameplay.Simulation;

/// <summary>Lets the engine clients of a simulation run on the room service's clock.</summary>
public sealed class RoomClockAdapter(IRoomClock clock) : Engine.Timing.IClock
{
    public double Now => clock.Now;
}
