using Rooms.Placement;

namespace Rooms.Server;

/// <summary>Keeps the room directory (when there is one) told how this node's rooms stand, for placement.</summary>
internal sealed class RoomListings
{
    private readonly ServerContext _context;
    private readonly PropertyTables _tables;

    public RoomListings(ServerContext context, PropertyTables tables)
    {
        _context = context;
        _tables = tables;
    }

    /// <summary>Publishes the room when whether it has room for another joiner changed since it was last published.</summary>
    public void PublishIfAcceptanceChanged(ServerRoom room)
    {
        if (_context.Options.Directory is not null && _tables.AcceptsJoiners(room) != room.ListedAcceptsJoiners)
        {
            Publish(room);
        }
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

        room.ListedAcceptsJoiners = _tables.AcceptsJoiners(room);
        try
        {
            directory.Update(new RoomListing(_context.Options.NodeId, room.Name, room.AppVersion, listed, room.Actors.Count, room.MaxPlayers,
                room.IsOpen, room.IsVisible, joinedUserId, room.ListedAcceptsJoiners));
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
