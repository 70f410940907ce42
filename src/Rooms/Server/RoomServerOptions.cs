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

    /// <summary>Rooms one connection may create per minute.</summary>
    public int RoomsCreatedPerMinute { get; init; } = 10;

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
