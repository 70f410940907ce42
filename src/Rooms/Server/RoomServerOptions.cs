namespace Rooms.Server;

/// <summary>Limits and settings of a room server.</summary>
public sealed record RoomServerOptions
{
    /// <summary>The application id clients must present; null accepts any.</summary>
    public string? AppId { get; init; }

    /// <summary>Seconds a new connection has to complete its handshake.</summary>
    public double HandshakeTimeoutSeconds { get; init; } = 10;

    /// <summary>Sustained messages per second allowed per connection.</summary>
    public double MessagesPerSecond { get; init; } = 600;

    /// <summary>Burst of messages allowed per connection above the sustained rate.</summary>
    public double MessageBurst { get; init; } = 1200;

    /// <summary>A connection that keeps sending after this many refused messages in a row is closed.</summary>
    public int RateViolationsBeforeDisconnect { get; init; } = 200;

    public int MaxRoomCache { get; init; } = 5000;

    /// <summary>Bytes the cache of one room may hold (events, creations and buffered calls together).</summary>
    public long MaxRoomCacheBytes { get; init; } = 4 * 1024 * 1024;

    public int MaxObjectsPerRoom { get; init; } = 5000;

    public int MaxPropertiesPerTable { get; init; } = 256;

    public int MaxStateValues { get; init; } = 64;

    public int MaxPendingWebCalls { get; init; } = 4;

    /// <summary>Where diagnostics go; null drops them.</summary>
    public Action<string>? Log { get; init; }
}
