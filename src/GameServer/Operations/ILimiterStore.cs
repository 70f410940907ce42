namespace GameServer.Operations;

/// <summary>Where request and quota buckets live: this process alone, or Redis for every instance of a deployment.</summary>
public interface ILimiterStore
{
    /// <summary>Takes up to <paramref name="wanted"/> tokens from the bucket named <paramref name="key"/>; answers how many it got.</summary>
    ValueTask<int> TakeAsync(string key, TokenBucket bucket, int wanted = 1);
}
