namespace GameServer.Operations;

/// <summary>A refill rate and a depth: up to <see cref="Burst"/> at once, <see cref="PerSecond"/> on average.</summary>
public readonly record struct TokenBucket(double PerSecond, double Burst)
{
    /// <summary>How long an unused bucket takes to fill up again (it can be forgotten after that).</summary>
    public TimeSpan RefillTime => TimeSpan.FromSeconds(Burst / PerSecond);
}
