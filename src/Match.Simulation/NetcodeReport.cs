using System.Globalization;
using System.Text.Json.Serialization;

namespace Gameplay.Simulation;

/// <summary>
/// How fair one simulated match was: replica error (world units) of the drawn body and of the
/// hit area against the bird on its controlling client, the error of each client's shared clock,
/// the spread of the clients' start, and how many hits counted between clients were real contacts
/// on the victim's controller.
/// </summary>
public sealed record NetcodeReport
{
    [JsonPropertyName("humanReplicaError")]
    public Percentiles HumanReplicaError { get; init; } = new();

    [JsonPropertyName("botReplicaError")]
    public Percentiles BotReplicaError { get; init; } = new();

    [JsonPropertyName("humanHitAreaError")]
    public Percentiles HumanHitAreaError { get; init; } = new();

    [JsonPropertyName("botHitAreaError")]
    public Percentiles BotHitAreaError { get; init; } = new();

    [JsonPropertyName("clockErrorMs")]
    public Percentiles ClockErrorMs { get; init; } = new();

    /// <summary>Milliseconds between the first and the last client whose rules started.</summary>
    [JsonPropertyName("startSpreadMs")]
    public double StartSpreadMs { get; init; }

    /// <summary>Bullet contacts counted as hits by shooters' clients (bots' included).</summary>
    [JsonPropertyName("hitsCounted")]
    public long HitsCounted { get; init; }

    /// <summary>Of those, hits where the shooter and the victim are controlled by different clients.</summary>
    [JsonPropertyName("hitsBetweenClients")]
    public long HitsBetweenClients { get; init; }

    /// <summary>Of the hits between clients, those where the bullet touched the victim as its controller had it.</summary>
    [JsonPropertyName("realContacts")]
    public long RealContacts { get; init; }

    /// <summary>Claimed hits the victim's controller refused: they are not among the counted hits.</summary>
    [JsonPropertyName("refusedHits")]
    public long RefusedHits { get; init; }

    /// <summary>Refused claims whose bullet did touch the victim on its controller.</summary>
    [JsonPropertyName("refusedRealContacts")]
    public long RefusedRealContacts { get; init; }

    /// <summary>Refused claims on a bird that was dead, or not yet spawned, on its controller.</summary>
    [JsonPropertyName("refusedOnDeadBirds")]
    public long RefusedOnDeadBirds { get; init; }

    [JsonPropertyName("realContactShare")]
    public double RealContactShare => HitsBetweenClients > 0 ? (double)RealContacts / HitsBetweenClients : 0;

    /// <summary>Distance between the bullet and the victim on its controller for the hits between clients.</summary>
    [JsonPropertyName("hitMissDistance")]
    public Percentiles HitMissDistance { get; init; } = new();

    /// <summary>
    /// Per frame, how far a replica's move differs from its bird's own move (world units): a
    /// smooth replica stays near 0; jumps and stutter show in the upper percentiles.
    /// </summary>
    [JsonPropertyName("replicaStepError")]
    public Percentiles ReplicaStepError { get; init; } = new();

    /// <summary>What the replica errors above <see cref="ReplicaErrorCauses.Threshold"/> are made of.</summary>
    [JsonPropertyName("replicaErrorCauses")]
    public ReplicaErrorCauses ReplicaErrorCauses { get; init; } = new();

    [JsonIgnore]
    public NetcodeSamples? Raw { get; init; }

    /// <summary>The figures on a few lines, for the console.</summary>
    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"""
        replica error (units) human p50 {HumanReplicaError.P50:F3} p95 {HumanReplicaError.P95:F3} · bot p50 {BotReplicaError.P50:F3} p95 {BotReplicaError.P95:F3}
        hit area error (units) human p50 {HumanHitAreaError.P50:F3} p95 {HumanHitAreaError.P95:F3} · bot p50 {BotHitAreaError.P50:F3} p95 {BotHitAreaError.P95:F3}
        shared clock error (ms) p50 {ClockErrorMs.P50:F1} p95 {ClockErrorMs.P95:F1} max {ClockErrorMs.Max:F1} · start spread {StartSpreadMs:F0} ms
        replica smoothness (units per frame off the bird's own move) p50 {ReplicaStepError.P50:F4} p99 {ReplicaStepError.P99:F4} max {ReplicaStepError.Max:F3}
        {ReplicaErrorCauses.Format()}
        hits counted {HitsCounted}, between clients {HitsBetweenClients}, real contacts {RealContacts} ({RealContactShare:P0}); claims refused by their victim {RefusedHits} (on a bird dead there {RefusedOnDeadBirds}), of them real contacts {RefusedRealContacts}
        """);
}
