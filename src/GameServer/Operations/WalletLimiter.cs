using System.Threading.RateLimiting;

namespace GameServer.Operations;

/// <summary>A token bucket per signed-in wallet, whatever address its requests come from.</summary>
public sealed class WalletLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string>? _limiter;

    public WalletLimiter(int perSecond)
    {
        if (perSecond > 0)
        {
            _limiter = PartitionedRateLimiter.Create<string, string>(wallet => RateLimitPartition.GetTokenBucketLimiter(wallet, _ => RateLimits.Bucket(perSecond)));
        }
    }

    /// <summary>Takes one request of the wallet's allowance; false when it is spent.</summary>
    public bool TryAcquire(string wallet)
    {
        if (_limiter is null)
        {
            return true;
        }

        using var lease = _limiter.AttemptAcquire(wallet.ToLowerInvariant());
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter?.Dispose();
}
