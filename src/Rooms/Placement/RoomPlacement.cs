namespace Rooms.Placement;

/// <summary>
/// Where a player goes: a room on a node, which that node creates when it does not hold it yet. The ticket is the
/// directory's word for this player, this room and this node, valid for a short while: the node takes the player
/// in only with it.
/// </summary>
public sealed record RoomPlacement(string RoomName, string NodeId, string Host, int Port, bool Created, string Ticket);
