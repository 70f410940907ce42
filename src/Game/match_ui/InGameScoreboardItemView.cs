/*
 * Writes a header row's place and score into two separate texts, each of which may be absent.
 */
using System.Globalization;
using Engine.UI;

namespace UI;

/// <summary>A row of the in-match header: place, "Score: N" and the bird's power-ups.</summary>
public sealed class InGameScoreboardItemView : ScoreboardItemView
{
    public Text? PlaceText { get; set; }

    public Text? ScoreText { get; set; }

    public static string ScoreLabel(int score) => string.Format(CultureInfo.InvariantCulture, "Score: {0}", score);

    public override void UpdatePlaceAndScore(int place)
    {
        // Only the place is passed in; the score comes from the row's Score, which must be current
        // before this call.
        Place = place;
        if (PlaceText is not null)
        {
            PlaceText.Content = place.ToString(CultureInfo.InvariantCulture);
        }

        if (ScoreText is not null)
        {
            ScoreText.Content = ScoreLabel(Score);
        }
    }
}
