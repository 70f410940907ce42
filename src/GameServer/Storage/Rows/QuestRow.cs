namespace GameServer.Storage.Rows;

/// <summary>One quest of one bird in one period (a day or a week starting at 19:00 UTC).</summary>
public sealed class QuestRow
{
    public string BirdId { get; set; } = "";

    public long PeriodStart { get; set; }

    public long Slot { get; set; }

    public long QuestType { get; set; }

    public long Target { get; set; }

    public long Progress { get; set; }

    public long? CompletedAt { get; set; }
}
