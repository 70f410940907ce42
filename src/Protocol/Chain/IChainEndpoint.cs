namespace Protocol.Chain;

/// <summary>
/// The chain a game client uses, as a game server hosted inside that client follows it: the JSON-RPC endpoint,
/// whether it answers, and a notice whenever either changes.
/// </summary>
public interface IChainEndpoint
{
    /// <summary>Raised whenever <see cref="RpcUrl"/> or <see cref="IsOnline"/> may have changed.</summary>
    event Action? Changed;

    /// <summary>The JSON-RPC endpoint the client reads the chain through.</summary>
    string RpcUrl { get; }

    /// <summary>True while the chain at <see cref="RpcUrl"/> answers.</summary>
    bool IsOnline { get; }
}
