namespace Utils;

/// <summary>The two REST services of the game server. Each base URL ends in "/"; endpoint paths are appended
/// to it without a separator.</summary>
public sealed record GameServerUrls
{
    /// <summary>Base URL of the main REST service (users, birds, quests, power-ups, rating points).</summary>
    public string GameServerApiBase { get; init; } = string.Empty;

    /// <summary>Base URL of the match REST service (matches, rankings, history).</summary>
    public string MatchApiBase { get; init; } = string.Empty;
}
