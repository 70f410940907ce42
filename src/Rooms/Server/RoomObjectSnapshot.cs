namespace Rooms.Server;

/// <summary>One networked object of a room: its view id, owner actor (0 for the room) and creation data.</summary>
public sealed record RoomObjectSnapshot(int ViewId, int OwnerActor, string TemplateName, object?[]? Data);
