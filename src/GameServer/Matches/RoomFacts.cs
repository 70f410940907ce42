/*
 * Turns the "room" member of a web-call body into typed values that MatchService checks a result
 * against. Parse demands the members it cannot do without and gives null otherwise, while single
 * bad objects are skipped and missing actor properties become an empty map. Property values stay
 * raw JSON, read on demand through Text, Int, Double and Flag, which treat a value of the wrong
 * kind like a missing one. Bot avatars are recognised from their creation data, and BotAddress
 * takes the wallet out of the record held there.
 */
using System.Text.Json;
using Gameplay;

namespace GameServer.Matches;

/// <summary>
/// The room as the room server described it beside a web call (its properties, the caller's player properties,
/// the host, the networked objects, the clock): the only source of scores the game server believes.
/// </summary>
public sealed class RoomFacts
{
    public required IReadOnlyDictionary<string, JsonElement> Properties { get; init; }

    /// <summary>
    /// Empty when the call carried none; MatchService then finds no bird id and does not record the
    /// result.
    /// </summary>
    public required IReadOnlyDictionary<string, JsonElement> ActorProperties { get; init; }

    /// <summary>
    /// MatchService records the room's bots only with the result of the player whose actor number
    /// equals this one.
    /// </summary>
    public required int MasterActor { get; init; }

    public required IReadOnlyList<RoomObjectFact> Objects { get; init; }

    public required double Clock { get; init; }

    /// <summary>
    /// The property has to be text: "True" counts as ranked, but a JSON true does not, since Text
    /// answers null for it.
    /// </summary>
    public bool IsRanked => Text(Properties, RoomProperties.Ranked) is { } ranked && ranked.Equals("true", StringComparison.OrdinalIgnoreCase);

    /// <summary>"score_{id}" of an avatar, 0 when it was never scored.</summary>
    public int ScoreOf(int viewId) => Int(Properties, RoomProperties.ScoreKey(new RelayViewId(viewId))) ?? 0;

    /// <summary>Whether the room ever scored the avatar.</summary>
    public bool IsScored(int viewId) => Properties.ContainsKey(RoomProperties.ScoreKey(new RelayViewId(viewId)));

    /// <summary>
    /// 0 when the time is missing, not a number, or not a whole number that fits 64 bits.
    /// </summary>
    public long ScoreTimeOf(int viewId) =>
        Properties.TryGetValue(RoomProperties.ScoreChangeTimeKey(new RelayViewId(viewId)), out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var t) ? t : 0;

    /// <summary>Reads the "room" member of a web-call body; null when it is missing or not of the expected form.</summary>
    public static RoomFacts? Parse(JsonElement body)
    {
        if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("room", out var room) || room.ValueKind != JsonValueKind.Object
            || !room.TryGetProperty("properties", out var properties) || properties.ValueKind != JsonValueKind.Object
            || !room.TryGetProperty("masterActor", out var master) || !JsonNumbers.TryInt(master, out var masterActor)
            || !room.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array
            || !room.TryGetProperty("clock", out var clock) || clock.ValueKind != JsonValueKind.Number)
        {
            return null;
        }

        var list = new List<RoomObjectFact>();
        foreach (var o in objects.EnumerateArray())
        {
            // An entry without a whole-number view id and owner is left out and the rest still
            // count; a player whose own avatar is dropped here fails MatchService's check for a
            // bird in the room.
            if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty("viewId", out var id) && JsonNumbers.TryInt(id, out var viewId)
                && o.TryGetProperty("ownerActor", out var owner) && JsonNumbers.TryInt(owner, out var ownerActor))
            {
                // Creation data of a bot starts with true, followed by its record as JSON text:
                // [true, "{\"Address\":\"abc\"}"] gives IsBot true and BotAddress "abc". Without a
                // leading true the object is no bot and its record is not looked at.
                var data = o.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Array ? d.EnumerateArray().ToArray() : [];
                var isBot = data.Length > 0 && data[0].ValueKind == JsonValueKind.True;
                var record = isBot && data.Length > 1 && data[1].ValueKind == JsonValueKind.String ? data[1].GetString() : null;
                list.Add(new RoomObjectFact(viewId, ownerActor, isBot, BotAddress(record)));
            }
        }

        var actor = room.TryGetProperty("actorProperties", out var a) && a.ValueKind == JsonValueKind.Object ? Members(a) : new Dictionary<string, JsonElement>();
        return new RoomFacts
        {
            Properties = Members(properties),
            ActorProperties = actor,
            MasterActor = masterActor,
            Objects = list,
            Clock = clock.GetDouble(),
        };
    }

    public static string? Text(IReadOnlyDictionary<string, JsonElement> map, string key) =>
        map.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Null rather than 0 for an unusable value, so callers can tell the two apart: 7 gives 7,
    /// while 7.5, 3000000000 and "7" give null.
    /// </summary>
    public static int? Int(IReadOnlyDictionary<string, JsonElement> map, string key) =>
        map.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && JsonNumbers.TryInt(v, out var i) ? i : null;

    public static double? Double(IReadOnlyDictionary<string, JsonElement> map, string key) =>
        map.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;

    public static bool Flag(IReadOnlyDictionary<string, JsonElement> map, string key) =>
        map.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.True;

    private static Dictionary<string, JsonElement> Members(JsonElement element)
    {
        var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
        {
            // Clone detaches the value from the body's JsonDocument, so the map stays readable
            // after that document is disposed. A repeated name keeps its last value.
            map[p.Name] = p.Value.Clone();
        }

        return map;
    }

    private static string? BotAddress(string? record)
    {
        // The length is checked before parsing, so an oversized record costs no parse; its bot
        // stays in the list without an address.
        if (string.IsNullOrEmpty(record) || record.Length > 16_384)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(record);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("Address", out var address)
                && address.ValueKind == JsonValueKind.String ? address.GetString() : null;
        }
        catch (JsonException)
        {
            // A broken record costs the bot its address, not the room its facts; with a null
            // address it matches no wallet in RecordBots.
            return null;
        }
    }
}
