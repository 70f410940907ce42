namespace Rooms.Placement;

/// <summary>Where a player goes: a room on a node, which that node creates when it does not hold it yet.</summary>
public sealed record RoomPlacement(string RoomName, string NodeId, string Host, int Port, bool Created);
