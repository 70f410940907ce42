namespace Utils.Models.Responses;

/// <summary>One participant of a past match.</summary>
public class HistoryData
{
    public string? BirdId { get; set; }

    public GameStats? Stats { get; set; }

    public PowerUpData[]? PowerUps { get; set; }
}
