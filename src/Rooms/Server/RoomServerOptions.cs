namespace Rooms.Server;

/// <summary>Limits and settings of a room server.</summary>
public sealed record RoomServerOptions
{
    /// <summary>The application id clients must present; null accepts any.</summary>
    public string? AppId { get; init; }

    /// <summary>Seconds a new connection has to complete its handshake.</summary>
    public double HandshakeTimeoutSeconds { get; init; } = 10;

    /// <summary>
    /// Seconds without a word from a client before its connection counts as lost (UDP): short, so that a crashed
    /// host's duties move to another player quickly; the player may come back within its room's player time-to-live.
    /// </summary>
    public double DisconnectTimeoutSeconds { get; init; } = 3;

    /// <summary>
    /// Seconds a player whose connection dropped stays in its room as an inactive actor, when the room was created
    /// without a time-to-live of its own; rejoining within it keeps the same actor, objects and properties.
    /// </summary>
    public double DefaultPlayerTtlSeconds { get; init; } = 20;

    /// <summary>The longest player time-to-live a room may ask for, in seconds.</summary>
    public double MaxPlayerTtlSeconds { get; init; } = 300;

    /// <summary>The longest an empty room may be kept, in seconds, whatever its options ask.</summary>
    public double MaxEmptyRoomTtlSeconds { get; init; } = 300;

    /// <summary>Sustained messages per second allowed per connection.</summary>
    public double MessagesPerSecond { get; init; } = 600;

    /// <summary>Burst of messages allowed per connection above the sustained rate.</summary>
    public double MessageBurst { get; init; } = 1200;

    /// <summary>Sustained bytes per second a connection may send (states, events and properties together).</summary>
    public double BytesPerSecond { get; init; } = 256 * 1024;

    /// <summary>Burst of bytes allowed per connection above the sustained rate.</summary>
    public double ByteBurst { get; init; } = 512 * 1024;

    /// <summary>
    /// A connection whose refused messages pile up past this many (the count drains by 20 a second) is closed: a
    /// flood is cut off even when some of its messages keep getting through.
    /// </summary>
    public int RateViolationsBeforeDisconnect { get; init; } = 200;

    /// <summary>
    /// Sustained bytes a second the server sends on one connection's behalf: what it relays from that connection to
    /// the other players of its room (a message's size times its receivers) and the room cache replayed to it when it
    /// joins. A sender past it is refused, and closed as a flood when it goes on.
    /// </summary>
    public double FanOutBytesPerSecond { get; init; } = 1024 * 1024;

    /// <summary>Burst of bytes sent on one connection's behalf above the sustained rate.</summary>
    public double FanOutByteBurst { get; init; } = 4 * 1024 * 1024;

    /// <summary>
    /// Sustained bytes a second one worker sends on all its connections' behalf together: past it, senders are refused
    /// until it recovers, so no crowd of senders each within its own budget can make it queue without end.
    /// </summary>
    public double FanOutBytesPerSecondTotal { get; init; } = 256.0 * 1024 * 1024;

    /// <summary>Burst above <see cref="FanOutBytesPerSecondTotal"/>.</summary>
    public double FanOutByteBurstTotal { get; init; } = 512.0 * 1024 * 1024;

    /// <summary>What one peer may cost the UDP transport below the room protocol (datagrams, unfinished fragments).</summary>
    public Transport.TrafficBudget Traffic { get; init; } = new();

    /// <summary>Bytes the caches of all the rooms of one worker may hold together.</summary>
    public long MaxCacheBytesTotal { get; init; } = 512L * 1024 * 1024;

    public int MaxRoomCache { get; init; } = 5000;

    /// <summary>Bytes the cache of one room may hold (events, creations and buffered calls together).</summary>
    public long MaxRoomCacheBytes { get; init; } = 4 * 1024 * 1024;

    public int MaxObjectsPerRoom { get; init; } = 5000;

    public int MaxPropertiesPerTable { get; init; } = 256;

    /// <summary>
    /// Bytes one property table (a room's, or a player's) may take on the wire: a room's join reply carries the room's
    /// table and every player's, and must fit one message.
    /// </summary>
    public int MaxPropertyTableBytes { get; init; } = 8 * 1024;

    public int MaxStateValues { get; init; } = 64;

    public int MaxPendingWebCalls { get; init; } = 4;

    /// <summary>Connections the server accepts at most (UDP).</summary>
    public int MaxConnections { get; init; } = 5000;

    /// <summary>
    /// Connections one IP address may hold at once (UDP): enough for the players behind one shared address, too few
    /// for one machine to take every slot.
    /// </summary>
    public int MaxConnectionsPerAddress { get; init; } = 64;

    /// <summary>Rooms the server holds at most; creating more is refused until some empty out.</summary>
    public int MaxRooms { get; init; } = 20_000;

    /// <summary>Rooms one user may create per minute (over every connection: reconnecting starts nothing afresh).</summary>
    public int RoomsCreatedPerMinute { get; init; } = 10;

    /// <summary>Rooms one IP address may create per minute, over every connection, user and port.</summary>
    public int RoomsCreatedPerMinutePerAddress { get; init; } = 30;

    /// <summary>
    /// Seconds an empty room that no player but its creator ever joined is kept (when its own empty-room time-to-live
    /// is longer): rooms made only to be left cannot pile up.
    /// </summary>
    public double NeverJoinedRoomTtlSeconds { get; init; } = 10;

    /// <summary>
    /// Bytes the whole state of a room (its table and every player's, as a join reply carries them) may take: one
    /// reply's limit less room for one more player's table, so that a room always has room for the next joiner.
    /// </summary>
    public int MaxRoomStateBytes { get; init; } = Wire.WireCodec.MaxMessageSize - (8 * 1024) - 2048;

    /// <summary>
    /// The connection and room-creation counts per address and per user; the workers of one server share one, so the
    /// limits hold across every port. Null: the server keeps its own.
    /// </summary>
    public AddressLimits? Limits { get; init; }

    /// <summary>
    /// The server's static key: with one, every client must seal its Hello to it and the session's datagrams are
    /// authenticated afterwards (UDP); without, Hellos travel plain (the in-process service).
    /// </summary>
    public Security.RoomServerKey? HandshakeKey { get; init; }

    /// <summary>
    /// The directory shared with the other workers or nodes; null: this server alone places its players. With one,
    /// join-random-or-create is placed by the directory and a player whose room lives elsewhere is redirected.
    /// </summary>
    public Placement.IRoomDirectory? Directory { get; init; }

    /// <summary>
    /// Connections at once in the handshake (accepted, not yet sealed) per worker; further connection requests are
    /// turned away as busy and their clients try again a moment later (UDP).
    /// </summary>
    public int MaxHandshaking { get; init; } = 512;

    /// <summary>This worker's or node's id in the directory.</summary>
    public string NodeId { get; init; } = "node";

    /// <summary>Where diagnostics go; null drops them.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>What watches every room made on this node (the game's referee); none leaves rooms to their players.</summary>
    public IRoomHook? Hook { get; init; }
}
