namespace GameServer.Storage.Rows;

/// <summary>One player's recorded result of one room.</summary>
public sealed class ResultRow
{
    public string RoomName { get; set; } = "";

    public string UserId { get; set; } = "";

    public string BirdId { get; set; } = "";

    public long GameType { get; set; }

    public long Place { get; set; }

    public long Score { get; set; }

    public long Kills { get; set; }

    public long Deaths { get; set; }

    public long Hits { get; set; }

    public long DurationMs { get; set; }

    public long RateDiff { get; set; }

    /// <summary>JSON array of {"powerUpType", "value"} of the power-ups the match used.</summary>
    public string PowerUps { get; set; } = "[]";

    public long CreatedAt { get; set; }

    /// <summary>1 when the room's referee flagged the player: the result earned nothing.</summary>
    public long Flagged { get; set; }
}
