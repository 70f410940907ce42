namespace Rooms.Placement;

/// <summary>
/// Where the open rooms of several room-server workers or nodes are listed, with their matchmaking properties and
/// player counts. Placing a player (join a matching room with a free seat, or create one on the least busy node) is
/// one atomic step, so players racing for the last seat or for a new room never split or overfill a room.
/// Implementations are thread-safe; each node's server core calls them from its own thread.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Finds a matching open room with a free seat and holds the seat for the player, or names a new room on a node.</summary>
    Task<RoomPlacement?> PlaceAsync(PlacementRequest request, CancellationToken cancellationToken);

    /// <summary>A node's room as it stands now (players, open, visible, size); the player's held seat is taken.</summary>
    void Update(RoomListing listing);

    /// <summary>A node's room is gone.</summary>
    void Remove(string nodeId, string roomName);
}
