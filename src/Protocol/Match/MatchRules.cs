namespace Gameplay;

/// <summary>
/// The balance of a match in one place, read-only: lives and damages, flight, shooting, spawning
/// and pickups. The match reads <see cref="Standard"/> unless a scene gives its objects others.
/// </summary>
public sealed record MatchRules
{
    /// <summary>The rules every match plays by.</summary>
    public static MatchRules Standard { get; } = new();

    // Lives and damage.
    public int BaseLives { get; init; } = 3;

    public int SniperDamage { get; init; } = 3;

    public int GroundDamage { get; init; } = 10;

    /// <summary>Chance that a slingshot burst deals 2 per bullet instead of 1 (drawn once per burst).</summary>
    public float SlingshotDoubleDamageChance { get; init; } = 0.3f;

    public int MemoryCardCharges { get; init; } = 2;

    /// <summary>Seconds a bird ignores bullet contacts after a hit and after its spawn.</summary>
    public float InvincibilityTime { get; init; } = 1f;

    // Flight.
    public float MaxSpeed { get; init; } = 5f;

    /// <summary>Degrees per second at full turn.</summary>
    public float TurnRate { get; init; } = 120f;

    /// <summary>Units per second², at full throttle.</summary>
    public float Acceleration { get; init; } = 2f;

    /// <summary>Below this angle (degrees) to the wanted direction a bird does not turn.</summary>
    public float TurnDeadZone { get; init; } = 2f;

    /// <summary>The speed a bird takes off with at its spawn.</summary>
    public float SpawnSpeed { get; init; } = 4f;

    // Shooting.
    public int BurstBullets { get; init; } = 3;

    public int SlingshotBurstBullets { get; init; } = 4;

    /// <summary>Seconds between the bullets of a burst.</summary>
    public float BurstInterval { get; init; } = 0.1f;

    /// <summary>Seconds between two shots of a bird.</summary>
    public float ShootCooldown { get; init; } = 2f;

    /// <summary>A bot's first burst comes this many seconds after it is first alive, at least…</summary>
    public float BotFirstShotMin { get; init; } = 0.5f;

    /// <summary>…and at most.</summary>
    public float BotFirstShotMax { get; init; } = 1.5f;

    /// <summary>Units per second a late bullet copy is led forward by its lag.</summary>
    public float BulletPredictionSpeed { get; init; } = 15f;

    /// <summary>Units per second both bullet kinds fly.</summary>
    public float BulletSpeed { get; init; } = 15f;

    /// <summary>Seconds a normal bullet lives when made without lag.</summary>
    public float BulletLifeTime { get; init; } = 2f;

    /// <summary>Seconds a sniper bullet lives when made without lag.</summary>
    public float SniperBulletLifeTime { get; init; } = 3f;

    // Spawning and pickups.
    /// <summary>Seconds between "Spawn" and the bird coming alive.</summary>
    public float SpawnDelay { get; init; } = 1f;

    /// <summary>Seconds between a death and the next "Spawn".</summary>
    public float RespawnDelay { get; init; } = 2f;

    /// <summary>Seconds of physics time between two pickups.</summary>
    public float PickupInterval { get; init; } = 10f;

    /// <summary>Height at which pickups are dropped under the free-for-all rules.</summary>
    public float PickupHeight { get; init; } = 16.5f;
}
