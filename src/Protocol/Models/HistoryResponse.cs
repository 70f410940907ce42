namespace Utils.Models.Responses;

/// <summary>One page of the player's match history (sent bare, not in an envelope).</summary>
public class HistoryResponse
{
    public HistoryItemResponse[]? Result { get; set; }

    public int Total { get; set; }

    public Pagination? Pagination { get; set; }
}
