using Gameplay;

namespace Game.Match.Protocol;

/// <summary>
/// The scoreboard order of birds: higher score first; on equal scores the one that reached its
/// score earlier (smaller change time) first; then by view id, so the order is total.
/// </summary>
public sealed class ScoreOrder : IComparer<(RelayViewId Id, int Score, long ChangeTime)>
{
    public static ScoreOrder Instance { get; } = new();

    public int Compare((RelayViewId Id, int Score, long ChangeTime) x, (RelayViewId Id, int Score, long ChangeTime) y)
    {
        var byScore = y.Score.CompareTo(x.Score);
        if (byScore != 0)
        {
            return byScore;
        }

        var byTime = x.ChangeTime.CompareTo(y.ChangeTime);
        return byTime != 0 ? byTime : x.Id.Value.CompareTo(y.Id.Value);
    }

    /// <summary>Milliseconds since 1970-01-01 UTC, fractions cut off: the value of a score change time.</summary>
    public static long ToChangeTime(DateTimeOffset utcNow) => utcNow.ToUnixTimeMilliseconds();
}
