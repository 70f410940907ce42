namespace Rooms.Client;

/// <summary>Options of a room created by <see cref="RoomClient.JoinRandomOrCreateRoom"/>. Unset fields keep the service's defaults.</summary>
public sealed class RoomOptions
{
    /// <summary>Empty lets the service pick a unique name.</summary>
    public string Name { get; set; } = "";

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    /// <summary>0 means no limit.</summary>
    public int MaxPlayers { get; set; }

    public Dictionary<string, object?> CustomRoomProperties { get; set; } = [];

    public string[] CustomRoomPropertiesForLobby { get; set; } = [];

    public bool PublishUserId { get; set; }

    /// <summary>
    /// How long a player who left or lost the connection stays in the room as an inactive actor, in milliseconds;
    /// null keeps the service's default. A player whose connection drops rejoins within it as the same actor.
    /// </summary>
    public int? PlayerTtl { get; set; }

    /// <summary>How long an empty room is kept, in milliseconds.</summary>
    public int EmptyRoomTtl { get; set; }
}
