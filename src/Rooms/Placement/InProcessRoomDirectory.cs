/*
 * Matches players to rooms held in an in-memory dictionary, and picks the node for a room that has
 * to be created. PlaceAsync adds a hold with a ticket to a room, RedeemAsync trades that ticket
 * for a verdict, and Update then replaces the hold with the player count the node reports. Remove
 * takes a room out when its node says so. A listing made by PlaceAsync stays provisional until the
 * first Update for it, and expired ones are cleared when rooms are next placed or counted, not by
 * a timer.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Rooms.Server;

namespace Rooms.Placement;

/// <summary>
/// The directory of one process's workers: a table under a lock. Placing is atomic because it runs under the lock;
/// a held seat (and its ticket) lasts <see cref="SeatHoldSeconds"/> unless the node reports the player joined, and a
/// room listed at placement is dropped after as long unless its node reports it.
/// </summary>
public sealed class InProcessRoomDirectory : IRoomDirectory
{
    public const double SeatHoldSeconds = 10;

    /// <summary>
    /// Guards the room table and everything inside its entries, holds included; DropUnconfirmed
    /// takes no lock itself and must be called with this one held.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<RoomNode> _nodes;
    private readonly Dictionary<string, Entry> _rooms = new(StringComparer.Ordinal);
    private readonly double _holdSeconds;

    public InProcessRoomDirectory(IEnumerable<RoomNode> nodes, double holdSeconds = SeatHoldSeconds)
    {
        _nodes = [.. nodes];
        _holdSeconds = holdSeconds;
        // PlaceAsync relies on this: with no nodes there would be no target for a new room.
        if (_nodes.Count == 0)
        {
            throw new ArgumentException("A directory needs at least one node.", nameof(nodes));
        }
    }

    /// <summary>
    /// Constant because the listings live in this object's own memory, so there is no separate
    /// store that could lose them.
    /// </summary>
    public int ListingGeneration => 0;

    public int RoomCount
    {
        get
        {
            lock (_gate)
            {
                DropUnconfirmed(Stopwatch.GetTimestamp());
                return _rooms.Count;
            }
        }
    }

    public Task<RoomPlacement?> PlaceAsync(PlacementRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        var now = Stopwatch.GetTimestamp();
        var ticket = NewTicket();
        lock (_gate)
        {
            DropUnconfirmed(now);
            foreach (var room in _rooms.Values)
            {
                // Expired holds go first, so the seat count below sees only live ones.
                room.Holds.RemoveAll(h => IsOver(h.At, now));
                // A maximum of 0 means no limit. Otherwise holds count as taken seats: with a
                // maximum of 4, 2 players and 1 hold leave room for one more, while 2 and 2 do
                // not. A user who already holds a seat here is passed over and goes to another
                // room. An expected property the room lacks counts as a mismatch; an empty set
                // matches any room.
                if (room.IsOpen && room.IsVisible && room.AcceptsJoiners && room.AppVersion == request.AppVersion
                    && (room.MaxPlayers == 0 || room.Players + room.Holds.Count < room.MaxPlayers)
                    && !room.Holds.Exists(h => h.UserId == request.UserId)
                    && request.Expected.All(e => room.Properties.TryGetValue(e.Key, out var v) && ValueEquality.AreEqual(v, e.Value)))
                {
                    room.Holds.Add(new Hold(request.UserId, now, ticket, Created: false));
                    var node = _nodes.First(n => n.Id == room.NodeId);
                    return Task.FromResult<RoomPlacement?>(new RoomPlacement(room.Name, node.Id, node.Host, node.Port, Created: false, ticket));
                }
            }

            // A new room on the node with the fewest rooms, listed at once so the next player finds it.
            var target = _nodes.MinBy(n => _rooms.Values.Count(r => r.NodeId == n.Id))!;
            var name = Guid.NewGuid().ToString("N");
            // The properties are copied because Update later clears and refills this dictionary in
            // place.
            var entry = new Entry(name, target.Id, request.AppVersion, new Dictionary<string, object?>(request.NewRoomProperties, StringComparer.Ordinal))
            {
                MaxPlayers = request.NewRoomMaxPlayers,
                ListedAt = now,
            };
            // The creator's seat is held like any other, and the Created flag makes RedeemAsync
            // answer CreateNew.
            entry.Holds.Add(new Hold(request.UserId, now, ticket, Created: true));
            _rooms[name] = entry;
            return Task.FromResult<RoomPlacement?>(new RoomPlacement(name, target.Id, target.Host, target.Port, Created: true, ticket));
        }
    }

    public Task<TicketVerdict> RedeemAsync(string nodeId, string roomName, string userId, string ticket, CancellationToken cancellationToken)
    {
        var now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            if (!_rooms.TryGetValue(roomName, out var room) || room.NodeId != nodeId)
            {
                return Task.FromResult(TicketVerdict.Invalid);
            }

            // Expiry is tested here too, since outdated holds stay in the list until a later
            // placement prunes them. The comparison takes the same time wherever two tickets of
            // equal length differ.
            var index = room.Holds.FindIndex(h => h.UserId == userId && h.Ticket.Length > 0 && !IsOver(h.At, now)
                                                  && CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(h.Ticket), System.Text.Encoding.UTF8.GetBytes(ticket)));
            if (index < 0)
            {
                return Task.FromResult(TicketVerdict.Invalid);
            }

            // Used up: the seat stays held until the node reports the join, but the ticket opens nothing again.
            var hold = room.Holds[index];
            // The hold keeps its start time, so redeeming does not extend it: redeemed after 8 of
            // 10 seconds, it still has 2 left for the join to be reported.
            room.Holds[index] = hold with { Ticket = "" };
            return Task.FromResult(hold.Created ? TicketVerdict.CreateNew : TicketVerdict.JoinExisting);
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
            else if (room.NodeId != listing.NodeId)
            {
                // A room name belongs to the node it was first listed under; reports from another
                // node change nothing.
                return;
            }

            // The reported properties replace the old set whole, so a key missing from the report
            // disappears.
            room.Properties.Clear();
            foreach (var (key, value) in listing.Properties)
            {
                room.Properties[key] = value;
            }

            room.Players = listing.Players;
            room.MaxPlayers = listing.MaxPlayers;
            room.IsOpen = listing.IsOpen;
            room.IsVisible = listing.IsVisible;
            room.AcceptsJoiners = listing.AcceptsJoiners;
            // From here on the room no longer expires; only Remove takes it out.
            room.ListedAt = null;
            if (listing.JoinedUserId is { } joined)
            {
                // Done under the same lock as the new player count, so no placement counts the
                // joined player twice.
                room.Holds.RemoveAll(h => h.UserId == joined);
            }
        }
    }

    public void Remove(string nodeId, string roomName)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(roomName, out var room) && room.NodeId == nodeId)
            {
                _rooms.Remove(roomName);
            }
        }
    }

    private static string NewTicket() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// Strictly greater, so a hold exactly at the limit still stands. Stopwatch ticks are
    /// unaffected by changes to the system clock.
    /// </summary>
    private bool IsOver(long since, long now) => Stopwatch.GetElapsedTime(since, now).TotalSeconds > _holdSeconds;

    /// <summary>Rooms listed at placement that no node made within the hold are forgotten.</summary>
    private void DropUnconfirmed(long now)
    {
        // Names are gathered first and removed afterwards, so the table is not changed while it is
        // being walked.
        List<string>? ghosts = null;
        foreach (var room in _rooms.Values)
        {
            if (room.ListedAt is { } at && IsOver(at, now))
            {
                (ghosts ??= []).Add(room.Name);
            }
        }

        foreach (var name in ghosts ?? [])
        {
            _rooms.Remove(name);
        }
    }

    private sealed record Hold(string UserId, long At, string Ticket, bool Created);

    private sealed class Entry(string name, string nodeId, string appVersion, Dictionary<string, object?> properties)
    {
        public string Name { get; } = name;

        public string NodeId { get; } = nodeId;

        public string AppVersion { get; } = appVersion;

        public Dictionary<string, object?> Properties { get; } = properties;

        public int Players { get; set; }

        public int MaxPlayers { get; set; }

        /// <summary>
        /// This and the next two flags start true so that a room just placed can take further
        /// players before its node first reports it.
        /// </summary>
        public bool IsOpen { get; set; } = true;

        public bool IsVisible { get; set; } = true;

        public bool AcceptsJoiners { get; set; } = true;

        /// <summary>When the directory listed the room at placement; null once its node reported it.</summary>
        public long? ListedAt { get; set; }

        public List<Hold> Holds { get; } = [];
    }
}
