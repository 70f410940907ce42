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
    public bool FitsBytes(Dictionary<string, object?> table, Dictionary<string, object?>? changes = null) =>
        Measure(table, changes) is >= 0 and var bytes && bytes <= _options.MaxPropertyTableBytes;

    /// <summary>The encoded size of the table with the changes merged; -1 when it holds what cannot be encoded.</summary>
    public static int Measure(Dictionary<string, object?> table, Dictionary<string, object?>? changes = null)
    {
        var merged = table;
        if (changes is not null)
        {
            merged = new Dictionary<string, object?>(table, StringComparer.Ordinal);
            Merge(merged, changes);
        }

        try
        {
            return WireCodec.EncodeValue(merged).Length;
        }
        catch (ArgumentException)
        {
            return -1;
        }
    }

    /// <summary>
    /// Checks changes to one table of a room (the room's own, or <paramref name="player"/>'s) against the limits of one
    /// table and of the room's whole state; null when they pass.
    /// </summary>
    public Refusal? CheckChange(ServerRoom room, ServerActor? player, Dictionary<string, object?> changes)
    {
        var table = player?.Properties ?? room.Properties;
        var what = player is null ? "room" : "player";
        var bytes = IsValid(changes) && FitsCount(table, changes) ? Measure(table, changes) : -1;
        if (bytes < 0)
        {
            return new Refusal(ErrorCode.InvalidArgument, $"invalid or too many {what} properties");
        }

        if (bytes > _options.MaxPropertyTableBytes)
        {
            return new Refusal(ErrorCode.InvalidArgument, $"invalid or too many {what} properties: the table would take {bytes} bytes of {_options.MaxPropertyTableBytes}");
        }

        var state = room.StateBytes - (player?.TableBytes ?? room.TableBytes) + bytes;
        return state > _options.MaxRoomStateBytes && bytes > (player?.TableBytes ?? room.TableBytes)
            ? new Refusal(ErrorCode.LimitReached, $"the room's whole state would take {state} bytes of {_options.MaxRoomStateBytes}: {what} properties refused")
            : null;
    }

    /// <summary>Whether a joiner whose table takes <paramref name="joinerBytes"/> fits the room's join reply.</summary>
    public static bool FitsJoiner(ServerRoom room, string userId, int joinerBytes) =>
        room.StateBytes + ServerRoom.ActorEntryBytes(userId) + joinerBytes <= WireCodec.MaxMessageSize - 512;

    /// <summary>Whether the room leaves room for a joiner with the largest table allowed.</summary>
    public bool AcceptsJoiners(ServerRoom room) => FitsJoiner(room, "", _options.MaxPropertyTableBytes);
}
