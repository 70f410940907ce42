using Rooms.Placement;

namespace Rooms.Server;

/// <summary>Keeps the room directory (when there is one) told how this node's rooms stand, for placement.</summary>
internal sealed class RoomListings
{
    private readonly ServerContext _context;

    public RoomListings(ServerContext context)
    {
        _context = context;
    }

    /// <summary>Tells the directory how the room stands now (<paramref name="joinedUserId"/>: the player who just took a seat).</summary>
    public void Publish(ServerRoom room, string? joinedUserId = null)
    {
        if (_context.Options.Directory is not { } directory)
        {
            return;
        }

        var listed = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var key in room.MatchKeys)
        {
            if (room.Properties.TryGetValue(key, out var value))
            {
                listed[key] = value;
            }
        }

        try
        {
            directory.Update(new RoomListing(_context.Options.NodeId, room.Name, room.AppVersion, listed, room.Actors.Count, room.MaxPlayers,
                room.IsOpen, room.IsVisible, joinedUserId));
        }
        catch (Exception e)
        {
            _context.Log($"directory update of room {room.Name} failed: {e.Message}");
        }
    }

    /// <summary>Takes a removed room out of the directory.</summary>
    public void Remove(ServerRoom room)
    {
        try
        {
            _context.Options.Directory?.Remove(_context.Options.NodeId, room.Name);
        }
        catch (Exception e)
        {
            _context.Log($"directory removal of room {room.Name} failed: {e.Message}");
        }
    }
}
