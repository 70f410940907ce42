using Engine;
using Game.Match;
using Utils;

namespace Game.Signin;

/// <summary>"Play again" from the end screens: the start mode the menu follows once it is back.</summary>
public sealed class AutoStartRestart(App app) : IMatchRestart
{
    public void RequestNormal() => app.Services.Get<AutoStartManager>().Mode = AutoStartMode.Normal;

    public void RequestRanked() => app.Services.Get<AutoStartManager>().Mode = AutoStartMode.Ranked;
}
