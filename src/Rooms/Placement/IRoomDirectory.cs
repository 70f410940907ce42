namespace Rooms.Placement;

/// <summary>
/// Where the open rooms of several room-server workers or nodes are listed, with their matchmaking properties and
/// player counts. Placing a player (join a matching room with a free seat, or create one on the least busy node) is
/// one atomic step, so players racing for the last seat or for a new room never split or overfill a room. A placement
/// comes with a ticket (player, room, node, expiry) that the node redeems before it takes the player in. A listing
/// the directory made at placement lasts only a short while unless the node confirms it with an update.
/// Implementations are thread-safe; each node's server core calls them from its own thread.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>
    /// Grows each time the directory found the listings it held lost (its store restarted empty): every node then
    /// publishes its rooms again.
    /// </summary>
    int ListingGeneration { get; }

    /// <summary>Finds a matching open room with a free seat and holds the seat for the player, or names a new room on a node.</summary>
    Task<RoomPlacement?> PlaceAsync(PlacementRequest request, CancellationToken cancellationToken);

    /// <summary>Checks, and uses up, the ticket of a placement: the player, the room and the node must be the ones it was issued for.</summary>
    Task<TicketVerdict> RedeemAsync(string nodeId, string roomName, string userId, string ticket, CancellationToken cancellationToken);

    /// <summary>A node's room as it stands now (players, open, visible, size); the player's held seat is taken.</summary>
    void Update(RoomListing listing);

    /// <summary>A node's room is gone.</summary>
    void Remove(string nodeId, string roomName);
}
