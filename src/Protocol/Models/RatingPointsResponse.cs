/*
 * Pairs a wallet id, null until set, with its rating points.
 */
namespace Utils.Models.Responses;

public class RatingPointsResponse
{
    public string? WalletId { get; set; }

    public int RatingPoints { get; set; }
}
