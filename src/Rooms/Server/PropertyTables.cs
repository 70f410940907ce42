using Rooms.Wire;

namespace Rooms.Server;

/// <summary>Checks property tables (room, player, options) against the server's limits, and merges changes into them.</summary>
internal sealed class PropertyTables
{
    private readonly RoomServerOptions _options;

    public PropertyTables(RoomServerOptions options)
    {
        _options = options;
    }

    /// <summary>Merges changes into a table: a key with a null value is removed (the client's copies merge the same way).</summary>
    public static void Merge(Dictionary<string, object?> table, IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                table.Remove(key);
            }
            else
            {
                table[key] = value;
            }
        }
    }

    /// <summary>Whether a table of changes has few enough keys, each 1 to 64 characters.</summary>
    public bool IsValid(Dictionary<string, object?> table) =>
        table.Count <= _options.MaxPropertiesPerTable && table.Keys.All(k => !string.IsNullOrEmpty(k) && k.Length <= 64);

    /// <summary>Whether the table, with the changes merged, keeps within the number of keys of one table.</summary>
    public bool FitsCount(Dictionary<string, object?> table, Dictionary<string, object?> changes) =>
        table.Count + changes.Count(c => c.Value is not null && !table.ContainsKey(c.Key)) <= _options.MaxPropertiesPerTable;

    /// <summary>Whether the table, with the changes merged, stays within the byte limit of one property table.</summary>
    public bool FitsBytes(Dictionary<string, object?> table, Dictionary<string, object?>? changes = null)
    {
        var merged = table;
        if (changes is not null)
        {
            merged = new Dictionary<string, object?>(table, StringComparer.Ordinal);
            Merge(merged, changes);
        }

        try
        {
            return WireCodec.EncodeValue(merged).Length <= _options.MaxPropertyTableBytes;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Whether changes to an existing table pass every check.</summary>
    public bool Accepts(Dictionary<string, object?> table, Dictionary<string, object?> changes) =>
        IsValid(changes) && FitsCount(table, changes) && FitsBytes(table, changes);
}
