namespace Rooms.Placement;

/// <summary>A room-server worker or node as clients reach it (empty host: the host the client already uses).</summary>
public sealed record RoomNode(string Id, string Host, int Port);
