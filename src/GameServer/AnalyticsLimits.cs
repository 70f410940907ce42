namespace GameServer;

/// <summary>
/// What the analytics endpoint takes and keeps: a quota per source (a signed-in player, else the client address), a
/// quota for the whole server (for the deployment, with Redis), one in <see cref="SampleEvery"/> of the events the
/// game sends by the hundred per match (stored with that weight), and a bound on the SQLite write-ahead log.
/// </summary>
public sealed record AnalyticsLimits
{
    /// <summary>Events a source may send per minute (as deep a bucket); 0 for no quota.</summary>
    public int PerSourcePerMinute { get; init; } = 600;

    /// <summary>Events the server stores per second in all (a bucket twice as deep); 0 for no quota.</summary>
    public int GlobalPerSecond { get; init; } = 500;

    /// <summary>Design events kept one in <see cref="SampleEvery"/> (the match sends "PlayerKilled" on every hit and death).</summary>
    public IReadOnlyList<string> SampledEvents { get; init; } = ["PlayerKilled"];

    public int SampleEvery { get; init; } = 10;

    /// <summary>The largest single event kept, in bytes of JSON; a larger one is dropped.</summary>
    public int MaxEventBytes { get; init; } = 4096;

    /// <summary>A SQLite write-ahead log larger than this is checkpointed and truncated.</summary>
    public long WalLimitBytes { get; init; } = 64L * 1024 * 1024;
}
