using Engine;
using Game.Match.Protocol;

namespace Game.Match.Controller;

/// <summary>
/// Leaving the gameplay scene: back to the menu (leaving the room if still in one), optionally
/// asking the menu to start a new search of the normal or ranked kind.
/// </summary>
public sealed class MatchNavigation(App app)
{
    /// <summary>The scene the match returns to.</summary>
    public const string MenuScene = "Menu";

    public void GoToMenu(RelayNetwork? network)
    {
        if (network is { InRoom: true })
        {
            network.LeaveRoom(becomeInactive: true);
        }

        LoadMenu();
    }

    public void RestartNormal(RelayNetwork? network, IMatchRestart? restart)
    {
        restart?.RequestNormal();
        GoToMenu(network);
    }

    public void RestartRanked(RelayNetwork? network, IMatchRestart? restart)
    {
        restart?.RequestRanked();
        GoToMenu(network);
    }

    /// <summary>Loads the menu scene without leaving the room (the room is gone, or was never joined).</summary>
    public void LoadMenu() => app.Scenes.Load(MenuScene);
}
