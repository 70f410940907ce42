namespace Rooms.Transport;

/// <summary>Simulated network conditions of the in-process transport.</summary>
public sealed record LoopbackSettings
{
    /// <summary>One-way delay in milliseconds.</summary>
    public double LatencyMs { get; init; }

    /// <summary>
    /// Variation of the one-way delay: each packet's delay is drawn uniformly from
    /// <see cref="LatencyMs"/> − jitter to <see cref="LatencyMs"/> + jitter (never below 0). As on
    /// a real link, a later packet never overtakes an earlier one of the same direction unless
    /// <see cref="ReorderProbability"/> lets it.
    /// </summary>
    public double JitterMs { get; init; }

    /// <summary>
    /// Share of unreliable packets, 0 to 1, that travel on their own drawn delay and may overtake
    /// earlier ones (which the receiving side then drops as late, as a sequenced channel does).
    /// </summary>
    public double ReorderProbability { get; init; }

    /// <summary>Share of unreliable packets lost, 0 to 1. Reliable packets are delayed, never lost.</summary>
    public double Loss { get; init; }

    /// <summary>
    /// Milliseconds a link may stay silent (cut by <see cref="LoopbackNetwork.Cut"/>) before both ends count it as
    /// lost, as a reliable UDP layer's time-out would.
    /// </summary>
    public double DisconnectTimeoutMs { get; init; } = 3000;

    /// <summary>Seed of the random draws, so a run replays the same way.</summary>
    public int Seed { get; init; } = 1;
}
