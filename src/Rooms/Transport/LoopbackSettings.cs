namespace Rooms.Transport;

/// <summary>Simulated network conditions of the in-process transport.</summary>
public sealed record LoopbackSettings
{
    /// <summary>One-way delay in milliseconds.</summary>
    public double LatencyMs { get; init; }

    /// <summary>Extra one-way delay, drawn uniformly from 0 to this many milliseconds per packet.</summary>
    public double JitterMs { get; init; }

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
