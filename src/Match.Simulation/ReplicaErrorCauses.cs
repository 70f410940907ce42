using System.Globalization;
using System.Text.Json.Serialization;

namespace Gameplay.Simulation;

/// <summary>
/// The replica errors above a threshold, sorted by what was going on: the state extrapolated to the moment was close
/// and only the blend of a correction kept the drawn bird off; the pilot changed its turn, or an autopilot the bird it
/// chases, after the state the replica flies on was sent; the state carried no pilot's part. A sample may count under
/// more than one cause.
/// </summary>
public sealed record ReplicaErrorCauses
{
    /// <summary>Errors above this many units are sorted.</summary>
    public const float Threshold = 0.3f;

    [JsonPropertyName("samples")]
    public long Samples { get; init; }

    [JsonPropertyName("over")]
    public long Over { get; init; }

    /// <summary>The extrapolated state was within the threshold: the blend alone put the drawn bird over.</summary>
    [JsonPropertyName("blendOnly")]
    public long BlendOnly { get; init; }

    /// <summary>The controller's pilot changed its turn after the state was sent.</summary>
    [JsonPropertyName("turnChanged")]
    public long TurnChanged { get; init; }

    /// <summary>An autopilot chased another bird than it did when the state was sent.</summary>
    [JsonPropertyName("chaseChanged")]
    public long ChaseChanged { get; init; }

    /// <summary>Neither: the pilot held its turn and its chase, and the extrapolated state was off.</summary>
    [JsonPropertyName("neither")]
    public long Neither { get; init; }

    /// <summary>The state had no autopilot's aim (a player's bird, or a bird not flying).</summary>
    [JsonPropertyName("noAim")]
    public long NoAim { get; init; }

    public string Format()
    {
        double Share(long n) => Over > 0 ? (double)n / Over : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"replica errors over {Threshold:F1}: {Over} of {Samples} ({(Samples > 0 ? (double)Over / Samples : 0):P1}); blend only {Share(BlendOnly):P0}, turn changed since the state {Share(TurnChanged):P0}, chase changed {Share(ChaseChanged):P0}, neither {Share(Neither):P0}, no aim {Share(NoAim):P0}");
    }
}
