namespace GameServer;

/// <summary>Limits that keep one client from starving the others.</summary>
public sealed record RequestLimits
{
    /// <summary>Requests per second per client address (a token bucket twice this deep); 0 for none.</summary>
    public int PerAddressPerSecond { get; init; }

    /// <summary>Requests per second per signed-in wallet; 0 for none.</summary>
    public int PerWalletPerSecond { get; init; }

    public long MaxBodyBytes { get; init; } = 64 * 1024;

    /// <summary>The most open connections when the file-descriptor limit allows it.</summary>
    public const int DefaultMaxConnections = 10_000;

    /// <summary>Open connections in all; 0: from the process's file-descriptor limit (at most <see cref="DefaultMaxConnections"/>).</summary>
    public int MaxConnections { get; init; }

    /// <summary>Open connections per client address (an IPv6 client by its /64); trusted proxies are not held to it.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 256;

    /// <summary>How long a new connection may stay silent before the server closes it.</summary>
    public TimeSpan FirstRequestTimeout { get; init; } = TimeSpan.FromSeconds(5);
}
