namespace Gameplay;

/// <summary>The live scoreboard, built when the match starts.</summary>
public interface IScoreboard
{
    void InitializeScoreboard();
}
