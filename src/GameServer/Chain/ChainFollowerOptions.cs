namespace GameServer.Chain;

/// <summary>Which chain the game server follows, and how carefully.</summary>
public sealed record ChainFollowerOptions
{
    /// <summary>Confirmations on a chain elsewhere when none are set: deep enough for the reorgs a public chain sees in practice.</summary>
    public const int RemoteConfirmations = 3;

    /// <summary>
    /// The chain's JSON-RPC endpoint; empty: the follower waits until one is given
    /// (<see cref="ChainFollower.SetEndpoint"/>), as the game does once its local chain is up.
    /// </summary>
    public string RpcUrl { get; init; } = string.Empty;

    /// <summary>The power-up activator whose events are applied.</summary>
    public string PowerUpActivatorAddress { get; init; } = string.Empty;

    /// <summary>
    /// Blocks that must follow a block before its events are applied. Null: 0 on a chain on this machine (a local
    /// chain mines a block per transaction and never reorganises), <see cref="RemoteConfirmations"/> elsewhere.
    /// </summary>
    public int? Confirmations { get; init; }

    /// <summary>
    /// Where a chain seen for the first time is read from. Null: its first block on a chain on this machine, its
    /// current safe head elsewhere (a public chain is not crawled from its genesis).
    /// </summary>
    public long? FromBlock { get; init; }

    /// <summary>How long the follower waits at the head before asking again.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How often an instance standing by asks for the deployment's lease (the one follower's).</summary>
    public TimeSpan LeaseRetry { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The most blocks one log query covers (public endpoints refuse wider ranges).</summary>
    public long BlockRange { get; init; } = 2_000;

    /// <summary>The confirmations that apply at <paramref name="rpcUrl"/>.</summary>
    public int ConfirmationsFor(string rpcUrl) => Confirmations ?? (IsLocal(rpcUrl) ? 0 : RemoteConfirmations);

    /// <summary>True when <paramref name="rpcUrl"/> is on this machine.</summary>
    public static bool IsLocal(string rpcUrl) => Uri.TryCreate(rpcUrl, UriKind.Absolute, out var uri) && uri.IsLoopback;
}
