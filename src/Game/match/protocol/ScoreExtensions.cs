using Game.Match.Protocol;
using Game.Util;

namespace Gameplay;

/// <summary>
/// Scores live in the room properties under "score_{0}" with their change time under
/// "score_change_time_{0}"; a score belongs to a bird, not to a player.
/// </summary>
public static class ScoreExtensions
{
    /// <summary>Sets the score and its change time (UTC now, whole milliseconds) in one update.</summary>
    public static void SetScore(RelayViewId id, int score) => SetScore(RelayNetwork.Current, id, score);

    public static int GetScore(RelayViewId id) => GetScore(RelayNetwork.Current.RoomProperties, id);

    public static long GetScoreChangeTime(RelayViewId id) => GetScoreChangeTime(RelayNetwork.Current.RoomProperties, id);

    public static void AddScore(RelayViewId id, int delta) => SetScore(id, GetScore(id) + delta);

    public static void SetScore(RelayNetwork network, RelayViewId id, int score)
    {
        ArgumentNullException.ThrowIfNull(network);
        network.SetRoomProperties(new Dictionary<string, object?>
        {
            [RoomProperties.ScoreKey(id)] = score,
            [RoomProperties.ScoreChangeTimeKey(id)] = ScoreOrder.ToChangeTime(WallClock.UtcNow),
        });
    }

    /// <summary>The score, 0 when absent or when a peer wrote a value that is no int.</summary>
    public static int GetScore(IReadOnlyDictionary<string, object?> roomProperties, RelayViewId id)
    {
        ArgumentNullException.ThrowIfNull(roomProperties);
        return roomProperties.TryGetValue(RoomProperties.ScoreKey(id), out var value) && PayloadReader.TryInt(value, out var score) ? score : 0;
    }

    /// <summary>The change time, 0 when absent or not an integer.</summary>
    public static long GetScoreChangeTime(IReadOnlyDictionary<string, object?> roomProperties, RelayViewId id)
    {
        ArgumentNullException.ThrowIfNull(roomProperties);
        return roomProperties.TryGetValue(RoomProperties.ScoreChangeTimeKey(id), out var value) && PayloadReader.TryLong(value, out var time) ? time : 0;
    }
}
