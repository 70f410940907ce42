/*
 * Reads loosely typed table entries by testing the stored value's runtime type, without parsing
 * text. The numeric readers throw on a null table, while the bool, string and byte readers treat
 * it like a missing key.
 */
namespace Game.Signin.Lobby;

/// <summary>Reads values of room and player tables written by peers: a missing key or a value of another type gives the fallback.</summary>
public static class PropertyValues
{
    public static bool TryGetDouble(IReadOnlyDictionary<string, object?> table, string key, out double value)
    {
        ArgumentNullException.ThrowIfNull(table);
        value = 0;
        if (!table.TryGetValue(key, out var raw))
        {
            return false;
        }

        // NaN and infinities fall to the default case and leave value at 0, so callers receive
        // only finite numbers. A byte is not accepted here, though GetInt takes one.
        switch (raw)
        {
            case double d when double.IsFinite(d):
                value = d;
                return true;
            case float f when float.IsFinite(f):
                value = f;
                return true;
            case int i:
                value = i;
                return true;
            case long l:
                value = l;
                return true;
            default:
                return false;
        }
    }

    public static int GetInt(IReadOnlyDictionary<string, object?> table, string key, int fallback)
    {
        ArgumentNullException.ThrowIfNull(table);
        // A long is narrowed only when it fits: 3000000000 gives the fallback instead of wrapping
        // to a negative number. Floating-point values also give the fallback, even 5.0.
        return table.TryGetValue(key, out var raw) ? raw switch
        {
            int i => i,
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            byte b => b,
            _ => fallback,
        } : fallback;
    }

    public static bool GetBool(IReadOnlyDictionary<string, object?> table, string key) =>
        table is not null && table.TryGetValue(key, out var raw) && raw is true;

    public static string? GetString(IReadOnlyDictionary<string, object?> table, string key) =>
        table is not null && table.TryGetValue(key, out var raw) ? raw as string : null;

    /// <summary>
    /// The stored array itself is returned, not a copy, so writing to it would change the table's
    /// value.
    /// </summary>
    public static byte[] GetBytes(IReadOnlyDictionary<string, object?> table, string key) =>
        table is not null && table.TryGetValue(key, out var raw) && raw is byte[] bytes ? bytes : [];
}
