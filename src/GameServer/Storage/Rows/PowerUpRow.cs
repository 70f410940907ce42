namespace GameServer.Storage.Rows;

/// <summary>One activation of a power-up; <see cref="UsesLeft"/> counts matches for the value-stacked kinds.</summary>
public sealed class PowerUpRow
{
    public string Id { get; set; } = "";

    public string OwnerId { get; set; } = "";

    public long PowerUpType { get; set; }

    public long? UsesLeft { get; set; }

    public long StackingType { get; set; }

    public long StackingGroup { get; set; }

    public long ActivatedAt { get; set; }

    public long DisabledAt { get; set; }
}
