using System.Text.Json;

namespace GameServer.Matches;

/// <summary>Number reads that answer false for a value of another kind instead of throwing.</summary>
public static class JsonNumbers
{
    public static bool TryInt(JsonElement element, out int value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }
}
