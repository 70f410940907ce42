namespace Rooms.Server;

/// <summary>
/// What a game may plug into the room server to watch its rooms (a referee, say): told of every room made on this
/// node, it answers with the watch of that room, or none to leave it alone. Everything runs on the room's worker
/// thread, inside the server's tick.
/// </summary>
public interface IRoomHook
{
    IRoomWatch? RoomCreated(HookedRoom room);
}
