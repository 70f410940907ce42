namespace GameServer.Chain;

/// <summary>A server alone with its SQLite file: it always follows (a second instance on the same file would only claim events twice, which changes nothing).</summary>
public sealed class SoleChainLease : IChainLease
{
    public Task<bool> HoldAsync(CancellationToken cancellationToken) => Task.FromResult(true);

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
