using Engine.Timing;
using Rooms.Transport;

namespace Game.Signin;

/// <summary>The room client's time source read from a client's engine clock (real or stepped by a test).</summary>
public sealed class EngineRoomClock(IClock clock) : IRoomClock
{
    public double Now => clock.Now;
}
