namespace Referee;

/// <summary>
/// How much room the referee gives honest play: network jitter, lost datagrams, resent events, replicas a moment
/// behind, host changes and reconnections. Each value was set after measuring the largest margin honest matches
/// reach (many seeded simulated matches at 0-130 ms with 5 % loss, host changes and cuts); the margin found is
/// noted beside it.
/// </summary>
public sealed record RefereeTolerances
{
    /// <summary>Seconds over which a bird's flight is measured: shorter stretches are all jitter.</summary>
    public double FlightWindowSeconds { get; init; } = 1.0;

    /// <summary>Units a bird may cover beyond its top speed over one window.</summary>
    public double FlightDistanceSlack { get; init; } = 1.5;

    /// <summary>Degrees a bird may turn beyond its turn rate over one window.</summary>
    public double TurnSlackDegrees { get; init; } = 40;

    /// <summary>Windows over the limit before the bird's controller is flagged.</summary>
    public int FlightStrikes { get; init; } = 3;

    /// <summary>Units a bird's position may lie outside the player bounds.</summary>
    public double BoundsSlack { get; init; } = 0.75;

    /// <summary>Bursts (a sniper shot counts as one) beyond the cooldown's allowance within <see cref="FireWindowSeconds"/>.</summary>
    public int ExtraBursts { get; init; } = 2;

    /// <summary>Seconds over which shots are counted.</summary>
    public double FireWindowSeconds { get; init; } = 10;

    /// <summary>Units a shot may start from the shooter's last streamed position, beyond what the bird can fly since.</summary>
    public double FirePositionSlack { get; init; } = 2.0;

    /// <summary>Units from a bullet's path within which a victim's streamed positions must have passed.</summary>
    public double HitReach { get; init; } = 3.0;

    /// <summary>Seconds a hit may arrive after the bullet's lifetime (the hit's own way to the server).</summary>
    public double HitLateSeconds { get; init; } = 1.5;

    /// <summary>Implausible hits before the shooter's controller is flagged (each one is refused anyway).</summary>
    public int HitStrikes { get; init; } = 3;

    /// <summary>Seconds a bird that took lethal damage may take to die before it is flagged.</summary>
    public double DeathGraceSeconds { get; init; } = 5;

    /// <summary>Seconds within which a heal's lives must be followed by its pack's collection.</summary>
    public double HealGraceSeconds { get; init; } = 2;

    /// <summary>Seconds a "StartGame" or "Complete" may come before its time (the host's clock is an estimate).</summary>
    public double ClockEarlySeconds { get; init; } = 2;

    /// <summary>Seconds in the past a written start time may lie.</summary>
    public double StartPastSeconds { get; init; } = 2;

    /// <summary>Seconds ahead a written start time may lie.</summary>
    public double StartAheadSeconds { get; init; } = 600;
}
