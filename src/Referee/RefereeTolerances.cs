namespace Referee;

/// <summary>
/// How much room the referee gives honest play: network jitter, lost datagrams, resent events, replicas a moment
/// behind, host changes and reconnections. Each value was set after measuring the largest margin honest matches reach,
/// and is re-measured with `Match.Bench referee [seeds]`: seeded simulated matches at 0-130 ms one way with a third of
/// that as jitter and 5 % loss, a third of them with the host leaving mid-match and a third with a guest cut off twice
/// (2.5 s with its messages held back, 6 s lost and rejoined). The share of each tolerance reached (1 would be a
/// flag) is noted beside it, over 1,000 such matches (none flagged); 48 give nearly the same.
/// </summary>
public sealed record RefereeTolerances
{
    /// <summary>Seconds over which a bird's flight is measured: shorter stretches are all jitter.</summary>
    public double FlightWindowSeconds { get; init; } = 1.0;

    /// <summary>Units a bird may cover beyond its top speed over one window. Honest flight reached 0.89 of top speed
    /// times the window plus this slack (0.82 over 48 matches).</summary>
    public double FlightDistanceSlack { get; init; } = 1.5;

    /// <summary>Degrees a bird may turn beyond its turn rate over one window. Honest turns reached 0.82 of the turn
    /// rate times the window plus this slack.</summary>
    public double TurnSlackDegrees { get; init; } = 40;

    /// <summary>Windows over the limit before the bird's controller is flagged.</summary>
    public int FlightStrikes { get; init; } = 3;

    /// <summary>Units a bird's position may lie outside the player bounds. Honest birds never left them (0.00).</summary>
    public double BoundsSlack { get; init; } = 0.75;

    /// <summary>Bursts (a sniper shot counts as one) beyond the cooldown's allowance within <see cref="FireWindowSeconds"/>.
    /// Honest bursts reached 0.88 of the allowance with the extra (7 of 8: a cut-off guest's held bursts arriving together).</summary>
    public int ExtraBursts { get; init; } = 2;

    /// <summary>Seconds over which shots are counted.</summary>
    public double FireWindowSeconds { get; init; } = 10;

    /// <summary>Units a shot may start from the shooter's last streamed position, beyond what the bird can fly since.
    /// Honest shots reached 0.35 of that reach (0.28 over 48 matches).</summary>
    public double FirePositionSlack { get; init; } = 2.0;

    /// <summary>Units from a bullet's path within which a victim's streamed positions must have passed. Honest hits came
    /// within 0.74 of it (0.44 over 48 matches).</summary>
    public double HitReach { get; init; } = 3.0;

    /// <summary>Seconds a hit may arrive after the bullet's lifetime (the hit's own way to the server). Honest hits
    /// arrived within 0.62 of the lifetime plus this.</summary>
    public double HitLateSeconds { get; init; } = 1.5;

    /// <summary>
    /// Units between a bullet and its victim's streamed track at the shooter's moment of contact beyond which the
    /// victim's controller may refuse the hit without owing its damage. The controller takes what its own bird's track
    /// puts within touching distance and a clock's slack (0.62); the streamed track, sampled less often, may differ
    /// from that by a few hundredths, so this is the touching distance itself (a bullet's radius and a bird's).
    /// </summary>
    public double RefusableHitDistance { get; init; } = 0.57;

    /// <summary>Implausible hits before the shooter's controller is flagged (each one is refused anyway).</summary>
    public int HitStrikes { get; init; } = 3;

    /// <summary>Seconds a bird that took lethal damage may take to die before it is flagged. Honest birds died within
    /// 0.22 of it (the longest wait: a link going silent, forgiven after a second of silence).</summary>
    public double DeathGraceSeconds { get; init; } = 5;

    /// <summary>Seconds within which a heal's lives must be followed by its pack's collection. Honest heals were
    /// explained within 0.04 of it.</summary>
    public double HealGraceSeconds { get; init; } = 2;

    /// <summary>Seconds a "StartGame" or "Complete" may come before its time (the host's clock is its estimate of the
    /// server's).</summary>
    public double ClockEarlySeconds { get; init; } = 2;

    /// <summary>Seconds in the past a written start time may lie.</summary>
    public double StartPastSeconds { get; init; } = 2;

    /// <summary>Seconds ahead a written start time may lie (the lobby writes them at most a minute ahead).</summary>
    public double StartAheadSeconds { get; init; } = 600;
}
