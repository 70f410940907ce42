namespace GameServer.Operations;

/// <summary>A token bucket per signed-in wallet, whatever address its requests come from.</summary>
public sealed class WalletLimiter
{
    private readonly ILimiterStore _store;
    private readonly TokenBucket? _bucket;

    public WalletLimiter(ILimiterStore store, int perSecond)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _bucket = perSecond > 0 ? RateLimits.Bucket(perSecond) : null;
    }

    /// <summary>Takes one request of the wallet's allowance; false when it is spent.</summary>
    public async ValueTask<bool> TryAcquireAsync(string wallet)
    {
        ArgumentNullException.ThrowIfNull(wallet);
        return _bucket is not { } bucket || await _store.TakeAsync("w:" + wallet.ToLowerInvariant(), bucket) == 1;
    }
}
