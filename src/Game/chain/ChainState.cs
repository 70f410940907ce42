namespace Game.Chain;

/// <summary>Whether the game can reach its chain.</summary>
public enum ChainState
{
    /// <summary>Start-up: looking for a chain, or starting the local one.</summary>
    Checking = 0,

    /// <summary>A chain with the game's contracts answers at <see cref="ChainStatus.RpcUrl"/>.</summary>
    Online = 1,

    /// <summary>No chain: reads give zero or empty results and transactions fail.</summary>
    Offline = 2,
}
