namespace Gameplay.Simulation;

/// <summary>The raw samples behind a <see cref="NetcodeReport"/>, so several matches can be pooled.</summary>
public sealed record NetcodeSamples(
    IReadOnlyList<float> HumanReplicaError,
    IReadOnlyList<float> BotReplicaError,
    IReadOnlyList<float> HumanHitAreaError,
    IReadOnlyList<float> BotHitAreaError,
    IReadOnlyList<float> ClockError,
    IReadOnlyList<float> HitMissDistance,
    IReadOnlyList<float> ReplicaStepError);
