namespace Rooms.Placement;

/// <summary>What a node's check of a placement ticket found.</summary>
public enum TicketVerdict
{
    /// <summary>Not a ticket the directory issued for this player, room and node, or expired, or used already.</summary>
    Invalid,

    /// <summary>A seat in a room the node holds (or held).</summary>
    JoinExisting,

    /// <summary>A new room the directory named for this node: the node creates it.</summary>
    CreateNew,
}
