namespace GameServer.Chain;

/// <summary>The right to follow the chain for the whole deployment: one instance holds it, the others wait to take over.</summary>
public interface IChainLease : IAsyncDisposable
{
    /// <summary>Takes the lease, or keeps it when held; false while another instance holds it (or it cannot be checked).</summary>
    Task<bool> HoldAsync(CancellationToken cancellationToken);
}
