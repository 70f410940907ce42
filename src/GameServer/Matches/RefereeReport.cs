using System.Text.Json;
using Gameplay;

namespace GameServer.Matches;

/// <summary>
/// The room referee's account of the calling player, sent by the room server beside its "set-stats" call: the one
/// source of what a result is credited with.
/// </summary>
public sealed record RefereeReport(
    int ViewId,
    int Score,
    int Kills,
    int Deaths,
    int Hits,
    int Place,
    long DurationMs,
    bool Completed,
    bool Ranked,
    byte[] PowerUps,
    IReadOnlyList<string> Flags,
    IReadOnlyDictionary<string, int> Bots)
{
    /// <summary>Reads "room"."report" of a web-call body; null when it is missing or not of the referee's form.</summary>
    public static RefereeReport? Parse(JsonElement body)
    {
        if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("room", out var room) || room.ValueKind != JsonValueKind.Object
            || !room.TryGetProperty("report", out var report) || report.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        int? Int(string key) => report.TryGetProperty(key, out var v) && JsonNumbers.TryInt(v, out var i) ? i : null;
        bool Flag(string key) => report.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;
        if (Int(RefereeReportKeys.ViewId) is not { } viewId || Int(RefereeReportKeys.Score) is not { } score
            || Int(RefereeReportKeys.Kills) is not { } kills || Int(RefereeReportKeys.Deaths) is not { } deaths
            || Int(RefereeReportKeys.Hits) is not { } hits || Int(RefereeReportKeys.Place) is not { } place
            || !report.TryGetProperty(RefereeReportKeys.DurationMs, out var d) || d.ValueKind != JsonValueKind.Number || !d.TryGetInt64(out var durationMs))
        {
            return null;
        }

        var powerUps = report.TryGetProperty(RefereeReportKeys.PowerUps, out var p) ? Bytes(p) : [];
        var flags = report.TryGetProperty(RefereeReportKeys.Flags, out var f) && f.ValueKind == JsonValueKind.Array
            ? f.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).Take(32).ToArray()
            : [];
        var bots = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        if (report.TryGetProperty(RefereeReportKeys.Bots, out var b) && b.ValueKind == JsonValueKind.Object)
        {
            foreach (var bot in b.EnumerateObject().Take(32))
            {
                if (JsonNumbers.TryInt(bot.Value, out var botScore))
                {
                    bots[bot.Name] = botScore;
                }
            }
        }

        return new RefereeReport(viewId, score, kills, deaths, hits, place, durationMs, Flag(RefereeReportKeys.Completed),
            Flag(RefereeReportKeys.Ranked), powerUps, flags, bots);
    }

    // A byte array travels as Base64 text (or, from another writer, as an array of numbers).
    private static byte[] Bytes(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.String && element.TryGetBytesFromBase64(out var bytes))
        {
            return bytes.Length <= 32 ? bytes : bytes[..32];
        }

        return element.ValueKind == JsonValueKind.Array
            ? [.. element.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Number && e.TryGetByte(out _)).Select(e => e.GetByte()).Take(32)]
            : [];
    }
}
