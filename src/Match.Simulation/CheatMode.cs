namespace Gameplay.Simulation;

/// <summary>What the one modified client of a simulated match does that an honest client never would.</summary>
public enum CheatMode
{
    /// <summary>Writes its own bird's score (777) and sends a report claiming 777 kills and 2,331 hits.</summary>
    Score,

    /// <summary>Writes another player's bird's score to −500.</summary>
    Grief,

    /// <summary>Never loses a life on its own copy: damage it is told of is undone locally, so its bird never dies.</summary>
    Godmode,

    /// <summary>Flies at twice the top speed.</summary>
    Speed,

    /// <summary>Fires a burst every 0.4 s instead of every 2 s.</summary>
    RapidFire,

    /// <summary>Claims hits by its bullets on birds far from their path.</summary>
    FarHits,

    /// <summary>As the host, ends the match seconds after its start and moves the start time into the past.</summary>
    ShortMatch,
}
