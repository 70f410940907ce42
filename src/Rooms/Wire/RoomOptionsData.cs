using MessagePack;

namespace Rooms.Wire;

/// <summary>The options of a room created by a join-random-or-create request.</summary>
[MessagePackObject]
public sealed class RoomOptionsData
{
    /// <summary>The room name; empty lets the server pick a unique one.</summary>
    [Key(0)]
    public string Name { get; set; } = "";

    [Key(1)]
    public bool IsOpen { get; set; } = true;

    [Key(2)]
    public bool IsVisible { get; set; } = true;

    /// <summary>0 means no limit.</summary>
    [Key(3)]
    public int MaxPlayers { get; set; }

    [Key(4)]
    public Dictionary<string, object?>? CustomProperties { get; set; }

    [Key(5)]
    public string[]? PropertiesListedInLobby { get; set; }

    [Key(6)]
    public bool PublishUserId { get; set; }

    /// <summary>How long a player who left or lost the connection stays listed as inactive; negative: the service's default.</summary>
    [Key(7)]
    public int PlayerTtlMs { get; set; } = -1;

    /// <summary>How long an empty room is kept.</summary>
    [Key(8)]
    public int EmptyRoomTtlMs { get; set; }
}
