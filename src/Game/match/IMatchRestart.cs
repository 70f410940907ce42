namespace Game.Match;

/// <summary>Tells the menu which kind of search to start when it comes back after "play again".</summary>
public interface IMatchRestart
{
    void RequestNormal();

    void RequestRanked();
}
