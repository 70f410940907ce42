namespace Rooms.Server;

/// <summary>Who caused a forwarded message: the room (empty outside rooms), the actor and its user id.</summary>
public sealed record WebHookContext(string RoomName, int ActorNumber, string UserId, string AppVersion)
{
    /// <summary>The sender's room as it stands, on web calls made from inside a room; null otherwise.</summary>
    public RoomSnapshot? Room { get; init; }
}
