using Engine;
using Gameplay;

namespace Utils;

/// <summary>"Play again" from the end screens: the start mode the menu follows once it is back.</summary>
public sealed class AutoStartRestart(App app) : IMatchRestart
{
    public void RequestNormal() => AutoStartManager.For(app).Mode = AutoStartMode.Normal;

    public void RequestRanked() => AutoStartManager.For(app).Mode = AutoStartMode.Ranked;
}
