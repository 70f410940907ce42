using Engine;
using Engine.UI;
using Game.Signin;
using Utils;

namespace UI;

/// <summary>
/// Keeps the leaderboard and tournament tabs right for the player: a guest gets the leaderboard tab switched on and
/// the tournament tab locked; a signed-in player may open the tournament tab. Checked when shown and on every bird
/// selection change while shown.
/// </summary>
public sealed class LandscapeLeaderboardEnabler : Component
{
    private Action? _check;

    public Toggle? LeaderboardToggle { get; set; }

    public Toggle? TournamentToggle { get; set; }

    protected override void OnEnable()
    {
        _check ??= Check;
        App.Services.Get<UserManager>().SelectedBirdChanged += _check;
        Check();
    }

    protected override void OnDisable() => App.Services.Get<UserManager>().SelectedBirdChanged -= _check;

    private void Check()
    {
        if (!App.Services.Get<IMatchmakingSession>().IsAuthenticated)
        {
            if (LeaderboardToggle is not null)
            {
                LeaderboardToggle.IsOn = true;
            }

            if (TournamentToggle is not null)
            {
                TournamentToggle.Interactable = false;
            }

            return;
        }

        if (TournamentToggle is not null)
        {
            TournamentToggle.Interactable = true;
        }
    }
}
