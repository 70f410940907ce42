namespace GameServer.Storage.Rows;

/// <summary>One player, keyed by the wallet address (lower case) that signed the greeting.</summary>
public sealed class UserRow
{
    public string Id { get; set; } = "";

    public string Wallet { get; set; } = "";

    public long CreatedAt { get; set; }

    /// <summary>Earned rewards in hundredths of a token.</summary>
    public long RewardsEarned { get; set; }

    public long BestScore { get; set; }

    public long BestScoreAt { get; set; }

    public long Rating { get; set; }

    public long RankedGames { get; set; }

    public string? RatedBird { get; set; }

    public long RatedAt { get; set; }
}
