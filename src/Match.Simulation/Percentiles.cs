using System.Text.Json.Serialization;

namespace Gameplay.Simulation;

/// <summary>The spread of one measured quantity: median, 95th and 99th percentile, largest, and the sample count.</summary>
public sealed record Percentiles
{
    [JsonPropertyName("p50")]
    public double P50 { get; init; }

    [JsonPropertyName("p95")]
    public double P95 { get; init; }

    [JsonPropertyName("p99")]
    public double P99 { get; init; }

    [JsonPropertyName("max")]
    public double Max { get; init; }

    [JsonPropertyName("samples")]
    public long Samples { get; init; }

    /// <summary>The percentiles of the samples (nearest rank), each multiplied by <paramref name="scale"/>.</summary>
    public static Percentiles Of(IReadOnlyCollection<float> samples, double scale = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Count == 0)
        {
            return new Percentiles();
        }

        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return new Percentiles
        {
            P50 = Rank(sorted, 0.50) * scale,
            P95 = Rank(sorted, 0.95) * scale,
            P99 = Rank(sorted, 0.99) * scale,
            Max = sorted[^1] * scale,
            Samples = sorted.Length,
        };
    }

    private static double Rank(float[] sorted, double share)
    {
        var index = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
