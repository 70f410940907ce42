namespace Utils.Models.Responses;

/// <summary>One past match.</summary>
public class HistoryItemResponse : ListItemData
{
    public GameType GameType { get; set; }

    /// <summary>One entry per participant.</summary>
    public HistoryData[]? Users { get; set; }
}
