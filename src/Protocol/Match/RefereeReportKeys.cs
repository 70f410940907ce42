namespace Gameplay;

/// <summary>
/// Keys of the report the room's referee sends beside a player's "set-stats" call: its own tally of the player's
/// bird, the match's length, the power-ups the room recorded at the start, and the rules the player broke.
/// </summary>
public static class RefereeReportKeys
{
    /// <summary>int: the view id of the player's own human bird.</summary>
    public const string ViewId = "viewId";

    public const string Score = "score";

    public const string Kills = "kills";

    public const string Deaths = "deaths";

    public const string Hits = "hits";

    /// <summary>int: 1 + the birds ahead (a higher score, or the same score reached earlier).</summary>
    public const string Place = "place";

    /// <summary>long: milliseconds from "startGameplay" to the accepted end (or to the report), at most the match's length.</summary>
    public const string DurationMs = "durationMs";

    /// <summary>bool: the match was ended by the host's accepted "Complete".</summary>
    public const string Completed = "completed";

    /// <summary>bool: created ranked, free-for-all, and started with opponents.</summary>
    public const string Ranked = "ranked";

    /// <summary>int: human players in the room when the match started.</summary>
    public const string Players = "players";

    /// <summary>byte array of item codes: the player's "powerUps" as the room recorded them at the start.</summary>
    public const string PowerUps = "powerUps";

    /// <summary>array of text: each rule the player broke, with what was seen; empty for a clean match.</summary>
    public const string Flags = "flags";

    /// <summary>map from a bot's wallet address to its score, in the host's report only.</summary>
    public const string Bots = "bots";
}
