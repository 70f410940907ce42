namespace Utils.Models.Responses;

/// <summary>The player's place in the leaderboard and best game.</summary>
public class CurrentPlaceResponse
{
    public int Place { get; set; }

    public TopGameResponse? TopGame { get; set; }
}
