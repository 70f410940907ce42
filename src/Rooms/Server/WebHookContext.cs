namespace Rooms.Server;

/// <summary>Who caused a forwarded message: the room (empty outside rooms), the actor and its user id.</summary>
public sealed record WebHookContext(string RoomName, int ActorNumber, string UserId, string AppVersion);
