namespace Utils.Models.Responses;

/// <summary>One row of the top-players list.</summary>
public class LeaderboardItemResponse
{
    public string? WalletId { get; set; }

    public string? BirdId { get; set; }

    public int RatingPoints { get; set; }

    public int Place { get; set; }
}
