using System.Text.Json.Serialization;

namespace Utils.Models.Responses;

/// <summary>Reply of the game-server sign-in.</summary>
public class AuthResponse
{
    /// <summary>The player's server id.</summary>
    [JsonPropertyName("_id")]
    public string? Id { get; set; }

    /// <summary>Ids of the player's birds; empty or missing means no birds.</summary>
    public string[]? Birds { get; set; }

    public long[]? PromotionalBirdIds { get; set; }

    public decimal RewardsEarned { get; set; }

    public long BestScore { get; set; }

    public string? WalletId { get; set; }

    public DateTimeOffset CreationDate { get; set; }

    public DateTimeOffset BestScoreUpdateDate { get; set; }
}
