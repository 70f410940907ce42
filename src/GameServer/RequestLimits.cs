namespace GameServer;

/// <summary>Limits that keep one client from starving the others.</summary>
public sealed record RequestLimits
{
    /// <summary>Requests per second per client address (a token bucket twice this deep); 0 for none.</summary>
    public int PerAddressPerSecond { get; init; }

    /// <summary>Requests per second per signed-in wallet; 0 for none.</summary>
    public int PerWalletPerSecond { get; init; }

    public long MaxBodyBytes { get; init; } = 64 * 1024;
}
