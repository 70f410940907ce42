/*
 * Describes one room inside a Joined message, laid out as an array by Key number. Texts, the table
 * and the list start empty rather than null, so a fresh instance writes no nil there.
 */
using MessagePack;

namespace Rooms.Wire;

/// <summary>A room as a joining client first sees it.</summary>
[MessagePackObject]
public sealed class RoomData
{
    [Key(0)]
    public string Name { get; set; } = "";

    [Key(1)]
    public bool IsOpen { get; set; }

    [Key(2)]
    public bool IsVisible { get; set; }

    [Key(3)]
    public int MaxPlayers { get; set; }

    [Key(4)]
    public Dictionary<string, object?> Properties { get; set; } = [];

    [Key(5)]
    public string[] PropertiesListedInLobby { get; set; } = [];

    [Key(6)]
    public int MasterActor { get; set; }

    [Key(7)]
    public string Level { get; set; } = "";

    [Key(8)]
    public bool PublishUserId { get; set; }
}
