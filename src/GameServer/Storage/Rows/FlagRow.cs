namespace GameServer.Storage.Rows;

/// <summary>One rule a player broke in one room, as the room's referee saw it.</summary>
public sealed class FlagRow
{
    public string RoomName { get; set; } = "";

    public string UserId { get; set; } = "";

    public string Rule { get; set; } = "";

    public string Detail { get; set; } = "";

    public long CreatedAt { get; set; }
}
