namespace GameServer.Matches;

/// <summary>What became of one "set-stats" report: recorded (with the place and rating change) or why not.</summary>
public sealed record MatchOutcome(bool Recorded, string Message, int Place = 0, int RateDiff = 0, long RewardHundredths = 0)
{
    public static MatchOutcome NotRecorded(string message) => new(false, message);
}
