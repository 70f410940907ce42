namespace Utils.Models.Responses;

/// <summary>Kind of a past match.</summary>
public enum GameType
{
    /// <summary>A normal match.</summary>
    Ordinal = 0,
    Ranked = 1,
}
