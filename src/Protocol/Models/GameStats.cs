namespace Utils.Models.Responses;

public class GameStats
{
    public int Place { get; set; }

    public float Kd { get; set; }

    public int Score { get; set; }

    public int DeathsCount { get; set; }

    /// <summary>Match length in milliseconds.</summary>
    public long Duration { get; set; }

    public int HitsCount { get; set; }

    public int Kills { get; set; }

    /// <summary>Rating points the match gained or lost.</summary>
    public int RateDiff { get; set; }
}
