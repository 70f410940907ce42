using Engine;
using Engine.UI;
using Ranked;

namespace UI;

/// <summary>A league badge with the league's name, as the ranked end screen shows it.</summary>
public sealed class LeagueGameplayView : Component
{
    public LeagueView? LeagueView { get; set; }

    public Text? NameText { get; set; }

    public void Render(RankedLeague league)
    {
        ArgumentNullException.ThrowIfNull(league);
        LeagueView?.Render(league);
        if (NameText is not null)
        {
            NameText.Content = league.GetName();
        }
    }
}
