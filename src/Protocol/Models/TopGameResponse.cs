/*
 * Carries a user, a bird and a rating; both strings are null until set.
 */
namespace Utils.Models.Responses;

public class TopGameResponse
{
    public string? User { get; set; }

    public string? Bird { get; set; }

    /// <summary>The player's rating.</summary>
    public int RatingPoints { get; set; }
}
