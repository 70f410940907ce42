namespace Gameplay;

/// <summary>The length of a free-for-all match and its time to end.</summary>
public static class MatchClock
{
    /// <summary>A match lasts this many seconds from its "startGameplay" time.</summary>
    public const double MatchDuration = 180;

    /// <summary>Seconds left: "startGameplay" + 180 − clock now.</summary>
    public static double TimeToEnd(double startGameplay, double now) => startGameplay + MatchDuration - now;
}
