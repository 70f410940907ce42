namespace WalletRelay;

/// <summary>Limits and timings of the wallet relay. The defaults suit one game server with many players.</summary>
public sealed class WalletRelayOptions
{
    /// <summary>Refuse connections without a valid relay token (an EdDSA JWT with a did:key issuer).</summary>
    public bool RequireAuth { get; set; } = true;

    /// <summary>When set, connections must name this project id (the "projectId" query value).</summary>
    public string? ProjectId { get; set; }

    /// <summary>
    /// WebSocket ping frames: clients drop a socket that has been silent for 35 seconds, so the relay pings
    /// well inside that, and closes a socket whose pong does not come within <see cref="PongTimeout"/>.
    /// </summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(15);

    public TimeSpan PongTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Largest text frame accepted from a client, in bytes (a larger one closes the socket).</summary>
    public int MaxFrameBytes { get; set; } = 256 * 1024;

    /// <summary>Topics one connection may be subscribed to at once.</summary>
    public int MaxSubscriptionsPerConnection { get; set; } = 1000;

    /// <summary>Requests per second a connection may send on average, and the burst it may send at once.</summary>
    public int RequestsPerSecond { get; set; } = 50;

    public int RequestBurst { get; set; } = 200;

    /// <summary>Messages kept per topic for peers that are not subscribed yet; the oldest go first.</summary>
    public int MaxMessagesPerTopic { get; set; } = 200;

    /// <summary>Topics holding kept messages across the whole relay.</summary>
    public int MaxTopics { get; set; } = 200_000;

    /// <summary>Messages waiting to go out to one connection; a slower peer is disconnected.</summary>
    public int MaxQueuedPerConnection { get; set; } = 2048;

    /// <summary>The shortest and longest time-to-live a publish may ask for, in seconds.</summary>
    public long MinTtlSeconds { get; set; } = 10;

    public long MaxTtlSeconds { get; set; } = 30L * 24 * 3600;

    public string? Redis { get; set; }

    /// <summary>The clock the relay keeps times-to-live and token times by (injectable for tests).</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;
}
