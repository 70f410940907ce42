using System.Numerics;

namespace Referee;

/// <summary>
/// The referee's own account of one bird: its score and what it is made of, its lives as the referee follows them, the
/// damage it owes, and its recent flight.
/// </summary>
internal sealed class BirdTally
{
    public required int ViewId { get; init; }

    public required bool IsBot { get; init; }

    /// <summary>The owning actor (0 for a bot: the room's, flown by the host).</summary>
    public required int Owner { get; init; }

    /// <summary>A bot's wallet address and power-ups from its record.</summary>
    public string? BotAddress { get; init; }

    public byte[] BotPowerUps { get; init; } = [];

    public int Score { get; set; }

    /// <summary>Wall-clock milliseconds of the last score change (orders equal scores, earlier first).</summary>
    public long ScoreTime { get; set; }

    /// <summary>When the referee writes a score its client has not written; null when the room's score is the tally.</summary>
    public double? PublishDue { get; set; }

    /// <summary>Scores the tally held until lately, each with the time until which its controller may still write it.</summary>
    public Queue<(int Score, double Until)> FormerScores { get; } = new();

    /// <summary>The bird died and has not spawned since: a second death of the same life is no death.</summary>
    public bool IsDead { get; set; }

    /// <summary>
    /// Its controller's link went silent, and with it perhaps a spawn or a heal the referee never saw: the controller's
    /// next lives are taken as they come (within the bird's full lives) rather than judged.
    /// </summary>
    public bool LivesUnknown { get; set; }

    public int Kills { get; set; }

    public int Deaths { get; set; }

    public int Hits { get; set; }

    /// <summary>Memory-card charges left; null until the bird's power-ups are known.</summary>
    public int? MemoryCharges { get; set; }

    public int Lives { get; set; }

    /// <summary>Server time from which a spawned bird is alive on its controller; +∞ while dead or waiting.</summary>
    public double AliveFrom { get; set; } = double.PositiveInfinity;

    public double LastSpawn { get; set; } = double.NegativeInfinity;

    /// <summary>Damage of hits the referee counted that the controller has not yet taken off its lives.</summary>
    public int DamageOwed { get; set; }

    /// <summary>
    /// The hits whose damage is owed, each with the stretch of time it is judged over (the shooter's moment of contact,
    /// or the bullet's flight when the claim names none), until the bird's own streamed track reaches its end and shows
    /// whether the bullet touched the bird there (a controller takes only hits that did).
    /// </summary>
    public List<(ShotRecord Shot, double From, double To)> OwedHits { get; } = [];

    /// <summary>Recent streamed positions by the time their controller sent them, oldest first: where the bird was at a moment.</summary>
    public Queue<(double Time, Vector2 Position)> SentTrack { get; } = new();

    /// <summary>When the owed damage first reached the bird's lives; null while it does not.</summary>
    public double? LethalSince { get; set; }

    /// <summary>When lives rose by one, waiting for the health pack that explains it.</summary>
    public double? HealPendingSince { get; set; }

    /// <summary>Server times of the bird's bursts (sniper shots included) within the fire window, oldest first.</summary>
    public Queue<double> Bursts { get; } = new();

    public double BurstStart { get; set; } = double.NegativeInfinity;

    public int BulletsInBurst { get; set; }

    /// <summary>
    /// The birds whose bullets hit this one since its last spawn or death, each with its latest hit: the kill goes to
    /// the one its controller names, which need not be the last hit the server relayed (a second bullet can reach the
    /// server while the controller is already dying of the first).
    /// </summary>
    public Dictionary<int, double> Hitters { get; } = [];

    /// <summary>The actor whose states the referee last measured (a host change starts a new measure).</summary>
    public int LastStateActor { get; set; }

    public Vector2? LastPosition { get; set; }

    public double LastStateTime { get; set; }

    public float LastRotation { get; set; }

    public Vector2 LastVelocity { get; set; }

    /// <summary>Start of the flight window being measured.</summary>
    public Vector2 AnchorPosition { get; set; }

    public double AnchorTime { get; set; } = double.NaN;

    /// <summary>Degrees turned since the anchor.</summary>
    public double TurnSinceAnchor { get; set; }

    /// <summary>Recent streamed positions with their server times, oldest first, for the reach of hits.</summary>
    public Queue<(double Time, Vector2 Position)> Track { get; } = new();

    public bool IsAlive(double now) => Lives > 0 && now >= AliveFrom;
}
