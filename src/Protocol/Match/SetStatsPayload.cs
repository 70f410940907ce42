/*
 * Holds one client's match result and converts it into a string-keyed dictionary for the web call.
 * The key constants fix the names on the wire independently of the property names.
 */
namespace Gameplay;

/// <summary>The end-of-match report of one client, sent once per match as the "set-stats" web call.</summary>
public sealed record SetStatsPayload(
    string RoomName,
    IReadOnlyList<int> PlayerStats,
    int Score,
    IReadOnlyList<string> PowerUps,
    IReadOnlyDictionary<string, int> Bots)
{
    public const string RoomNameKey = "RoomName";
    public const string PlayerStatsKey = "PlayerStats";
    public const string ScoreKey = "Score";
    public const string PowerUpsKey = "PowerUps";
    public const string BotsKey = "Bots";

    /// <summary>
    /// The lists and bot scores are copied, so later changes to the source collections do not reach
    /// a payload already built.
    /// </summary>
    public Dictionary<string, object?> ToPayload() => new()
    {
        [RoomNameKey] = RoomName,
        [PlayerStatsKey] = PlayerStats.ToArray(),
        [ScoreKey] = Score,
        [PowerUpsKey] = PowerUps.ToArray(),
        [BotsKey] = new Dictionary<string, object?>(Bots.Select(b => new KeyValuePair<string, object?>(b.Key, b.Value))),
    };
}
