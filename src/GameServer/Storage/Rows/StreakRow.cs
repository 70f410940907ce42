namespace GameServer.Storage.Rows;

/// <summary>The days-in-a-row count of one bird: the start of the last quest day it played and the count.</summary>
public sealed class StreakRow
{
    public string BirdId { get; set; } = "";

    public long LastDay { get; set; }

    public long Days { get; set; }
}
