namespace WalletRelay;

/// <summary>
/// Limits and timings of the wallet relay. The defaults suit one game server with many players: an honest pairing
/// keeps a few kilobytes on two topics for a few minutes, so the quotas leave room for hundreds of players behind
/// one address while one client that floods the relay is refused long before it can crowd anyone else out.
/// </summary>
public sealed class WalletRelayOptions
{
    /// <summary>Refuse connections without a valid relay token (an EdDSA JWT with a did:key issuer).</summary>
    public bool RequireAuth { get; set; } = true;

    /// <summary>When set, connections must name this project id (the "projectId" query value).</summary>
    public string? ProjectId { get; set; }

    /// <summary>
    /// A StackExchange.Redis configuration ("127.0.0.1:6379"): topics, kept messages, quotas and deliveries are
    /// shared through it, so several relay instances serve any peer. Null keeps everything in this process.
    /// </summary>
    public string? Redis { get; set; }

    /// <summary>The prefix of every Redis key and channel of the relay (several deployments may share one Redis).</summary>
    public string RedisKeyPrefix { get; set; } = "dovra:relay:";

    /// <summary>
    /// WebSocket ping frames: clients drop a socket that has been silent for 35 seconds, so the relay pings
    /// well inside that, and closes a socket whose pong does not come within <see cref="PongTimeout"/>.
    /// </summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(15);

    public TimeSpan PongTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Largest text frame accepted from a client, in bytes (a larger one closes the socket).</summary>
    public int MaxFrameBytes { get; set; } = 256 * 1024;

    /// <summary>Relay sockets open at once from one address (an IPv4 address, or an IPv6 /64) on this instance.</summary>
    public int MaxSocketsPerAddress { get; set; } = 64;

    /// <summary>The longest lifetime (expiry minus issue time) a relay token may claim; the SDKs sign for one day.</summary>
    public TimeSpan MaxTokenLifetime { get; set; } = TimeSpan.FromDays(1);

    /// <summary>
    /// Token audiences accepted besides the relay's own URL as the client reached it (scheme aside, since a proxy
    /// may end TLS): the public URLs of a relay behind a proxy that rewrites the host.
    /// </summary>
    public IList<string> Audiences { get; } = [];

    /// <summary>Topics one connection may be subscribed to at once.</summary>
    public int MaxSubscriptionsPerConnection { get; set; } = 1000;

    /// <summary>Requests per second a connection may send on average, and the burst it may send at once.</summary>
    public int RequestsPerSecond { get; set; } = 50;

    public int RequestBurst { get; set; } = 200;

    /// <summary>What the messages one connection published may hold while they are kept.</summary>
    public RelayQuota ConnectionQuota { get; set; } = new(Topics: 50, Messages: 500, Bytes: 2 * 1024 * 1024);

    /// <summary>What the messages published from one address may hold while they are kept, across every instance.</summary>
    public RelayQuota AddressQuota { get; set; } = new(Topics: 500, Messages: 2000, Bytes: 8 * 1024 * 1024);

    /// <summary>Bytes of kept messages across the whole relay (each message counts its length and a fixed overhead).</summary>
    public long MaxStoredBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>The part of <see cref="MaxStoredBytes"/> that messages to topics nobody subscribed to may take.</summary>
    public long MaxUnsubscribedStoredBytes { get; set; } = 16L * 1024 * 1024;

    /// <summary>Messages and bytes kept per topic for peers that are not subscribed yet.</summary>
    public int MaxMessagesPerTopic { get; set; } = 200;

    public long MaxBytesPerTopic { get; set; } = 1024 * 1024;

    /// <summary>The shortest and longest time-to-live a publish may ask for, in seconds.</summary>
    public long MinTtlSeconds { get; set; } = 10;

    public long MaxTtlSeconds { get; set; } = 30L * 24 * 3600;

    /// <summary>The longest a message is kept, whatever time-to-live it asked for (the sign protocol asks a day at most).</summary>
    public TimeSpan MaxRetention { get; set; } = TimeSpan.FromDays(1);

    /// <summary>How long a message is kept on a topic that nobody subscribed to (peers subscribe before they publish).</summary>
    public TimeSpan UnsubscribedRetention { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Bytes waiting to go out to one connection. A peer that lets more pile up does not read and is closed; what it
    /// missed stays kept for its time-to-live, so it gets every message again when it comes back.
    /// </summary>
    public long MaxQueuedBytesPerConnection { get; set; } = 4 * 1024 * 1024;

    /// <summary>How often expired messages and idle bookkeeping are dropped and this instance's subscriptions are renewed.</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The clock the relay keeps times-to-live and token times by (injectable for tests).</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;
}
