/*
 * Reads the client's report strictly where a member is required (room name, counters, score) and
 * leniently for the optional power-ups and bots, whose unusable entries are dropped. MatchService
 * refuses a report whose room name differs from the call's, and uses the score only to log a
 * difference from the referee's.
 */
using System.Text.Json;
using Gameplay;

namespace GameServer.Matches;

/// <summary>The client's own end-of-match report ("set-stats"): what it claims, before the room confirms it.</summary>
public sealed record SetStatsReport(string RoomName, int[] PlayerStats, int Score, string[] PowerUps, IReadOnlyDictionary<string, int> Bots)
{
    /// <summary>One counter per <see cref="StatsType"/>.</summary>
    public static readonly int StatsCount = Enum.GetValues<StatsType>().Length;

    /// <summary>Reads the call's "data"; null when a member is missing or of another type.</summary>
    public static SetStatsReport? Parse(JsonElement data)
    {
        // The exact length check also keeps the index below within the counters array.
        if (data.ValueKind != JsonValueKind.Object
            || !data.TryGetProperty(SetStatsPayload.RoomNameKey, out var room) || room.ValueKind != JsonValueKind.String
            || !data.TryGetProperty(SetStatsPayload.PlayerStatsKey, out var stats) || stats.ValueKind != JsonValueKind.Array || stats.GetArrayLength() != StatsCount
            || !data.TryGetProperty(SetStatsPayload.ScoreKey, out var score) || !JsonNumbers.TryInt(score, out var scoreValue))
        {
            return null;
        }

        var counters = new int[StatsCount];
        var i = 0;
        foreach (var s in stats.EnumerateArray())
        {
            // One negative, fractional or non-numeric counter rejects the whole report.
            if (!JsonNumbers.TryInt(s, out var value) || value < 0)
            {
                return null;
            }

            counters[i++] = value;
        }

        // Non-strings are filtered out before the cap, so up to 32 texts are kept.
        var powerUps = data.TryGetProperty(SetStatsPayload.PowerUpsKey, out var p) && p.ValueKind == JsonValueKind.Array
            ? p.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).Take(32).ToArray()
            : [];
        var bots = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        if (data.TryGetProperty(SetStatsPayload.BotsKey, out var b) && b.ValueKind == JsonValueKind.Object)
        {
            // Here the cap comes first: a member without a whole-number score still uses one of
            // the 32 places. Names differing only in case share an entry, and the later score
            // wins.
            foreach (var bot in b.EnumerateObject().Take(32))
            {
                if (JsonNumbers.TryInt(bot.Value, out var botScore))
                {
                    bots[bot.Name] = botScore;
                }
            }
        }

        return new SetStatsReport(room.GetString()!, counters, scoreValue, powerUps, bots);
    }
}
