namespace Game.Match;

/// <summary>The analytics calls the match makes; the user session's analytics implements them.</summary>
public interface IMatchAnalytics
{
    /// <summary>A match of the standard game type started (once per "StartGame" arrival).</summary>
    void GameplayStarted();

    /// <summary>A match of the standard game type finished.</summary>
    void GameplayFinished();

    void PlayerKilled();

    void PlayerDied();

    void PlayerHit();
}
