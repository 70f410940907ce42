/*
 * Builds one end-screen row. Initialize runs the base setup and, for a ranked row with a league
 * view, starts drawing the owner's league from the owner's custom properties. UpdatePlaceAndScore
 * later writes the place and coloured score as one rich-text string.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Gameplay;

namespace UI;

/// <summary>A row of the end screen: "place. score" with the score in its colour.</summary>
public sealed class GameEndedScoreboardItemView : ScoreboardItemView
{
    public Text? PlaceAndScoreText { get; set; }

    public Color ScoreColor { get; set; } = Color.FromHex("#FFD23FFF");

    public bool IsRanked { get; set; }

    public LeagueView? LeagueView { get; set; }

    public override void Initialize(RelayViewId id)
    {
        base.Initialize(id);
        if (!IsRanked || LeagueView is null)
        {
            return;
        }

        // A bot's row shows the league of the host, who owns it.
        var owner = Scoreboard.FindBird(id)?.View.Owner;
        var properties = owner?.CustomProperties;
        // A missing owner, missing key or unreadable number gives 0, so the league is still drawn;
        // the place below follows the same rule.
        var rating = properties is not null && properties.TryGetValue(PlayerProperties.RatingPoints, out var r) && PayloadReader.TryInt(r, out var rv) ? rv : 0;
        var place = properties is not null && properties.TryGetValue(PlayerProperties.PlaceInLeaderboard, out var p) && PayloadReader.TryInt(p, out var pv) ? pv : 0;
        LeagueView.GameObject.SetActive(true);
        // Not awaited because Initialize is synchronous; RenderLeague therefore logs the expected
        // failures itself, as no caller would observe them.
        _ = RenderLeague(rating, place);
    }

    private async Task RenderLeague(int rating, int place)
    {
        try
        {
            await LeagueView!.Render(rating, place);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            App.Log.Warning($"The row's league could not be shown: {ex.Message}");
        }
    }

    public static string PlaceAndScore(int place, Color scoreColor, int score) =>
        string.Format(CultureInfo.InvariantCulture, "{0}. <b><color=#{1}>{2}", place, Hex(scoreColor), score);

    public static string Hex(Color color)
    {
        // Clamping keeps each channel within two hex digits: 0.5 becomes 127.5, rounds to 128 and
        // prints as 80, while 1.7 prints as FF.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"{B(color.R):X2}{B(color.G):X2}{B(color.B):X2}{B(color.A):X2}");
    }

    public override void UpdatePlaceAndScore(int place)
    {
        // Stored even without a text, so readers of Place stay correct.
        Place = place;
        if (PlaceAndScoreText is not null)
        {
            PlaceAndScoreText.Content = PlaceAndScore(place, ScoreColor, Score);
        }
    }
}
