using System.Text.Json.Serialization;

namespace Gameplay.Simulation;

/// <summary>What one phase of a simulated match cost: wall time, code compiled by the JIT, collections and allocations.</summary>
public sealed class SimulationPhase
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    [JsonPropertyName("wallSeconds")]
    public double WallSeconds { get; set; }

    /// <summary>Methods the JIT compiled during the phase (on every thread).</summary>
    [JsonPropertyName("jitMethods")]
    public long JitMethods { get; set; }

    /// <summary>Time spent compiling them (on every thread).</summary>
    [JsonPropertyName("jitSeconds")]
    public double JitSeconds { get; set; }

    [JsonPropertyName("gen0")]
    public int Gen0 { get; set; }

    [JsonPropertyName("gen1")]
    public int Gen1 { get; set; }

    [JsonPropertyName("gen2")]
    public int Gen2 { get; set; }

    [JsonPropertyName("allocatedBytes")]
    public long AllocatedBytes { get; set; }
}
