namespace Rooms.Client;

/// <summary>Where a client stands with a room (whatever its connection is doing).</summary>
internal enum RoomPhase
{
    None,
    Joining,
    Joined,
    Leaving,
}
