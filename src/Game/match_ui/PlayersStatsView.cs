/*
 * Mirrors the local player's numbers into four header texts, driven by events and not by polling.
 * Deaths and kills arrive separately from LocalPlayerStats, while place and score arrive together
 * from the Scoreboard after it sorts. Handlers are attached on enable and detached on disable.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Gameplay;

namespace UI;

/// <summary>The local player's place, score, deaths and kills in the header.</summary>
public sealed class PlayersStatsView : Component
{
    public const string NoPlace = "N/A";

    public Text? PlaceText { get; set; }

    public Text? ScoreText { get; set; }

    public Text? DeathsText { get; set; }

    public Text? KillsText { get; set; }

    public Scoreboard? Scoreboard { get; set; }

    public LocalPlayerStats? LocalPlayerStats { get; set; }

    protected override void OnEnable()
    {
        if (LocalPlayerStats is not null)
        {
            LocalPlayerStats.DeathUpdated += OnDeath;
            LocalPlayerStats.KillUpdated += OnKill;
        }

        if (Scoreboard is not null)
        {
            Scoreboard.LocalPlayerDataUpdated += OnLocalData;
        }

        // Every enable puts the texts back to their starting values, which stay until the next
        // event overwrites them.
        Set(ScoreText, "0");
        Set(DeathsText, "0");
        Set(KillsText, "0");
        Set(PlaceText, NoPlace);
    }

    protected override void OnDisable()
    {
        // Detaching goes through the current property values, so the sources must still be the
        // objects that OnEnable subscribed to.
        if (LocalPlayerStats is not null)
        {
            LocalPlayerStats.DeathUpdated -= OnDeath;
            LocalPlayerStats.KillUpdated -= OnKill;
        }

        if (Scoreboard is not null)
        {
            Scoreboard.LocalPlayerDataUpdated -= OnLocalData;
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Content = value;
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void OnDeath(int deaths) => Set(DeathsText, Number(deaths));

    private void OnKill(int kills) => Set(KillsText, Number(kills));

    /// <summary>
    /// The scoreboard raises this only while it has a local row, so the place reads "N/A" until
    /// then; places count from 1.
    /// </summary>
    private void OnLocalData(int place, int score)
    {
        Set(PlaceText, Number(place));
        Set(ScoreText, Number(score));
    }
}
