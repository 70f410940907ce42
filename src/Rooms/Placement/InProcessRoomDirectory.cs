/*
 * Matches players to rooms held in memory, and lists a new room when none fits. PlaceAsync
 * reserves a seat as a timed hold; the node's later Update replaces the room's counts, flags and
 * properties and ends the joined player's hold, and Remove drops the room. The room table and its
 * entries are read and changed under one lock, so a placement never sees a half-applied update. No
 * timer runs: holds expire only when a placement visits their room.
 */
using System.Diagnostics;
using Rooms.Server;

namespace Rooms.Placement;

/// <summary>
/// The directory of one process's workers: a table under a lock. Placing is atomic because it runs under the lock;
/// a held seat lasts <see cref="SeatHoldSeconds"/> unless the node reports the player joined.
/// </summary>
public sealed class InProcessRoomDirectory : IRoomDirectory
{
    public const double SeatHoldSeconds = 10;

    private readonly object _gate = new();
    private readonly List<RoomNode> _nodes;
    private readonly Dictionary<string, Entry> _rooms = new(StringComparer.Ordinal);

    public InProcessRoomDirectory(IEnumerable<RoomNode> nodes)
    {
        _nodes = [.. nodes];
        // PlaceAsync picks a node with MinBy, which yields null on an empty list, so that case is
        // refused here.
        if (_nodes.Count == 0)
        {
            throw new ArgumentException("A directory needs at least one node.", nameof(nodes));
        }
    }

    public int RoomCount
    {
        get
        {
            lock (_gate)
            {
                return _rooms.Count;
            }
        }
    }

    public Task<RoomPlacement?> PlaceAsync(PlacementRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        var now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            foreach (var room in _rooms.Values)
            {
                // Stale holds go before the seat check below, so an abandoned reservation stops
                // blocking the seat.
                room.Holds.RemoveAll(h => Stopwatch.GetElapsedTime(h.At, now).TotalSeconds > SeatHoldSeconds);
                // Holds count as occupied seats: with a maximum of 4, 2 players and 1 hold fit one
                // more (3 < 4), after which the room is full. A user already holding a seat here
                // is passed over for this room. An empty Expected matches any properties.
                if (room.IsOpen && room.IsVisible && room.AppVersion == request.AppVersion
                    && (room.MaxPlayers == 0 || room.Players + room.Holds.Count < room.MaxPlayers)
                    && !room.Holds.Exists(h => h.UserId == request.UserId)
                    && request.Expected.All(e => room.Properties.TryGetValue(e.Key, out var v) && ValueEquality.AreEqual(v, e.Value)))
                {
                    room.Holds.Add((request.UserId, now));
                    // First throws on an unknown id, so listings must name a node given to the
                    // constructor.
                    var node = _nodes.First(n => n.Id == room.NodeId);
                    return Task.FromResult<RoomPlacement?>(new RoomPlacement(room.Name, node.Id, node.Host, node.Port, Created: false));
                }
            }

            // A new room on the node with the fewest rooms, listed at once so the next player finds it.
            var target = _nodes.MinBy(n => _rooms.Values.Count(r => r.NodeId == n.Id))!;
            var name = Guid.NewGuid().ToString("N");
            var entry = new Entry(name, target.Id, request.AppVersion, new Dictionary<string, object?>(request.NewRoomProperties, StringComparer.Ordinal))
            {
                MaxPlayers = request.NewRoomMaxPlayers,
            };
            // Players is still 0, so this hold alone stands for the creator; a room for 1 is full
            // at once (0 + 1 < 1 fails).
            entry.Holds.Add((request.UserId, now));
            _rooms[name] = entry;
            return Task.FromResult<RoomPlacement?>(new RoomPlacement(name, target.Id, target.Host, target.Port, Created: true));
        }
    }

    public void Update(RoomListing listing)
    {
        ArgumentNullException.ThrowIfNull(listing);
        lock (_gate)
        {
            if (!_rooms.TryGetValue(listing.RoomName, out var room))
            {
                room = new Entry(listing.RoomName, listing.NodeId, listing.AppVersion, new Dictionary<string, object?>(StringComparer.Ordinal));
                _rooms[listing.RoomName] = room;
            }

            // The listing replaces the whole set, so a property it omits stops matching.
            room.Properties.Clear();
            foreach (var (key, value) in listing.Properties)
            {
                room.Properties[key] = value;
            }

            room.Players = listing.Players;
            room.MaxPlayers = listing.MaxPlayers;
            room.IsOpen = listing.IsOpen;
            room.IsVisible = listing.IsVisible;
            if (listing.JoinedUserId is { } joined)
            {
                // Leaving the hold beside the updated player count would take two seats for one
                // player.
                room.Holds.RemoveAll(h => h.UserId == joined);
            }
        }
    }

    public void Remove(string nodeId, string roomName)
    {
        lock (_gate)
        {
            // Only the node that owns the entry can remove it; an unknown name is ignored.
            if (_rooms.TryGetValue(roomName, out var room) && room.NodeId == nodeId)
            {
                _rooms.Remove(roomName);
            }
        }
    }

    private sealed class Entry(string name, string nodeId, string appVersion, Dictionary<string, object?> properties)
    {
        public string Name { get; } = name;

        public string NodeId { get; } = nodeId;

        public string AppVersion { get; } = appVersion;

        public Dictionary<string, object?> Properties { get; } = properties;

        public int Players { get; set; }

        public int MaxPlayers { get; set; }

        public bool IsOpen { get; set; } = true;

        public bool IsVisible { get; set; } = true;

        /// <summary>
        /// At is a Stopwatch timestamp, so changes to the system clock don't affect expiry.
        /// </summary>
        public List<(string UserId, long At)> Holds { get; } = [];
    }
}
