/*
 * Turns loosely typed values into JSON nodes and parsed JSON back into plain .NET values, each
 * direction recursing through nested maps and lists. The round trip keeps the data but not every
 * type: a byte array comes back as its base64 string, and a vector as a dictionary of numbers.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rooms.Server;

/// <summary>Converts loose room values to JSON for the game server and back.</summary>
public static class RoomValueJson
{
    /// <summary>
    /// Arm order matters: strings, byte arrays and maps are also IEnumerable, so they must match
    /// before the list arm. NaN and infinities become null because JSON has no number for them.
    /// </summary>
    public static JsonNode? ToJson(object? value) => value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        byte u => JsonValue.Create(u),
        float f => float.IsFinite(f) ? JsonValue.Create(f) : null,
        double d => double.IsFinite(d) ? JsonValue.Create(d) : null,
        byte[] bytes => JsonValue.Create(Convert.ToBase64String(bytes)),
        Vector2 v => new JsonObject { ["x"] = v.X, ["y"] = v.Y },
        Vector3 v => new JsonObject { ["x"] = v.X, ["y"] = v.Y, ["z"] = v.Z },
        Quaternion q => new JsonObject { ["x"] = q.X, ["y"] = q.Y, ["z"] = q.Z, ["w"] = q.W },
        IDictionary map => ToObject(map),
        IEnumerable items => new JsonArray(items.Cast<object?>().Select(ToJson).ToArray()),
        _ => JsonValue.Create(value.ToString()),
    };

    /// <summary>
    /// Numbers take the narrowest fit: 5 gives an int, 3000000000 a long, 1.5 a double. A repeated
    /// property name makes ToDictionary throw.
    /// </summary>
    public static object? FromJson(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when element.TryGetInt32(out var i) => i,
        JsonValueKind.Number when element.TryGetInt64(out var l) => l,
        JsonValueKind.Number => element.GetDouble(),
        JsonValueKind.Array => element.EnumerateArray().Select(FromJson).ToArray(),
        JsonValueKind.Object => element.EnumerateObject().ToDictionary(p => p.Name, p => FromJson(p.Value), StringComparer.Ordinal),
        _ => null,
    };

    private static JsonObject ToObject(IDictionary map)
    {
        var result = new JsonObject();
        foreach (DictionaryEntry entry in map)
        {
            // Keys become text, so the keys 1 and "1" share one entry and the later value wins.
            result[entry.Key.ToString() ?? ""] = ToJson(entry.Value);
        }

        return result;
    }
}
