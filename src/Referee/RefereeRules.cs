namespace Referee;

/// <summary>The names of the rules a player can be flagged for.</summary>
public static class RefereeRules
{
    /// <summary>A bird flew faster or turned quicker than the flight rules allow, or left the arena.</summary>
    public const string Flight = "flight";

    /// <summary>More bursts than the cooldown allows, or a sniper shot without a sniper pack.</summary>
    public const string FireRate = "fire-rate";

    /// <summary>A shot from where the shooter was not, or with damage no gun deals.</summary>
    public const string Shot = "shot";

    /// <summary>A hit by no live bullet of the shooter, or by one that could not have reached the victim.</summary>
    public const string Hit = "hit";

    /// <summary>Lives that rose without a spawn or a health pack.</summary>
    public const string Lives = "lives";

    /// <summary>A bird that took lethal damage and did not die.</summary>
    public const string Death = "death";

    /// <summary>The match started or ended before its time.</summary>
    public const string MatchClock = "match-clock";
}
