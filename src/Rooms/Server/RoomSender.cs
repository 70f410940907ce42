namespace Rooms.Server;

/// <summary>The sender of a room message: its session, the room it is in and its actor there.</summary>
internal readonly record struct RoomSender(ServerSession Session, ServerRoom Room, ServerActor Actor)
{
    /// <summary>Whether the sender is the room's master client.</summary>
    public bool IsMaster => Room.MasterActor == Actor.Number;
}
