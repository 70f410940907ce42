namespace Game.Match;

/// <summary>An end-of-match screen (normal or ranked).</summary>
public interface IGameEndedScreen
{
    void Show();

    /// <summary>Fills the screen from the final room state; completes when it is drawn.</summary>
    Task Render();
}
