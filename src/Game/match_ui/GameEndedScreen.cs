/*
 * Fills the end-of-match screen a single time, however often Render is called. Render hides the
 * menu, has the scoreboard build and sort its rows, then takes the local row from it for place and
 * score. Deaths, hits and kills come from the local stats instead. The row stays available to
 * subclasses, which extend Render and read it after the base call.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Match;
using Game.Match.Protocol;
using Gameplay;

namespace UI;

/// <summary>The end-of-match screen: the final list, the local bird and its numbers.</summary>
public class GameEndedScreen : Component, IGameEndedScreen
{
    public const string MatchTime = "03:00";

    private bool _renderred;

    public BirdSelectorBirdView? BirdView { get; set; }

    public Text? PlaceText { get; set; }

    public Text? ScoreText { get; set; }

    public Text? DeathsText { get; set; }

    public Text? HitsText { get; set; }

    public Text? TimeText { get; set; }

    public Text? KillsText { get; set; }

    public Scoreboard? Scoreboard { get; set; }

    public LocalPlayerStats? LocalPlayerStats { get; set; }

    public GameObject? Menu { get; set; }

    protected ScoreboardItemView? LocalPlayerScoreboardItem { get; private set; }

    public bool Renderred => _renderred;

    public void Show() => GameObject.SetActive(true);

    public virtual Task Render()
    {
        if (_renderred)
        {
            return Task.CompletedTask;
        }

        // Set before the work, so a repeated call returns at the check above even if a step below
        // throws.
        _renderred = true;
        Menu?.SetActive(false);
        Scoreboard?.InitializeScoreboard();
        // Read only after the board is initialized, since that is what creates the row; it stays
        // null when the local player has no bird.
        LocalPlayerScoreboardItem = Scoreboard?.LocalPlayerView;
        if (RelayNetwork.Current.LocalPlayer is { } local)
        {
            BirdView?.Render(local.CustomProperties);
        }

        var stats = LocalPlayerStats?.Stats;
        // The enum value is the index into the stats; without stats each number shows 0, while a
        // missing row shows "-".
        int Stat(StatsType type) => stats is null ? 0 : stats[(int)type];
        Set(ScoreText, LocalPlayerScoreboardItem is { } row ? Number(row.Score) : "-");
        Set(PlaceText, LocalPlayerScoreboardItem is { } placed ? Number(placed.Place) : "-");
        Set(DeathsText, Number(Stat(StatsType.Death)));
        Set(HitsText, Number(Stat(StatsType.Hit)));
        Set(KillsText, Number(Stat(StatsType.Kill)));
        Set(TimeText, MatchTime);
        BackgroundSound.ResetGameplayOnCurrent();
        return Task.CompletedTask;
    }

    protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Content = value;
        }
    }
}
