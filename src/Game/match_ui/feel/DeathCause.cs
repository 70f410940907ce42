namespace Game.MatchUi.Feel;

/// <summary>How a bird died, as the player is told.</summary>
public enum DeathCause
{
    /// <summary>A bullet of another bird took its last life.</summary>
    ShotDown,

    /// <summary>It flew into the ground.</summary>
    Ground,

    /// <summary>It died without a killer some other way.</summary>
    Crashed,
}
