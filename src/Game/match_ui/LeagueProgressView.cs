/*
 * Draws the rating after a ranked match as a position between two leagues. Render takes the league
 * reached, the next one or null, the new rating and its change. With a next league it fills both
 * badges, the slider and the limits; without one it hides the right side and centres the left
 * name. The static helpers compute the signed text and the slider fraction.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Ranked;

namespace UI;

/// <summary>The rating after a ranked match between the current league and the next, with the change.</summary>
public sealed class LeagueProgressView : Component
{
    public LeagueGameplayView? LeftLeagueView { get; set; }

    public LeagueGameplayView? RightLeagueView { get; set; }

    public Text? MinRatingInLeagueText { get; set; }

    public Text? MaxRatingInLeagueText { get; set; }

    public GameObject? ProgressBarContainer { get; set; }

    public Slider? ProgressSlider { get; set; }

    public Text? PointsText { get; set; }

    public Text? PointsDifferenceText { get; set; }

    public Color PositiveDifferenceColor { get; set; } = Color.FromHex("#5BE37DFF");

    public Color NegativeDifferenceColor { get; set; } = Color.FromHex("#FF6B5BFF");

    public Color ZeroDifferenceColor { get; set; } = Color.FromHex("#FFF6DFFF");

    public Text? LeftLeagueNameText { get; set; }

    /// <summary>
    /// Negative numbers bring their own sign, so only the others get a plus: 12 gives "+12", 0
    /// gives "+0" and -5 gives "-5".
    /// </summary>
    public static string Difference(int pointsDifference) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}", pointsDifference >= 0 ? "+" : string.Empty, pointsDifference);

    /// <summary>Where the points sit between the two leagues' lowest ratings (0 to 1 inside the left league).</summary>
    public static float Progress(int points, int leftMinRate, int rightMinRate) =>
        rightMinRate == leftMinRate ? 1f : (points - leftMinRate) / (float)(rightMinRate - leftMinRate);

    public Color MapPointsDifferenceToColor(int pointsDifference) => pointsDifference switch
    {
        < 0 => NegativeDifferenceColor,
        0 => ZeroDifferenceColor,
        _ => PositiveDifferenceColor,
    };

    public void Render(RankedLeague leftLeague, RankedLeague? rightLeague, int points, int pointsDifference)
    {
        ArgumentNullException.ThrowIfNull(leftLeague);
        // Undoes what a previous call without a next league may have hidden or centred, so the
        // view can be rendered repeatedly.
        RightLeagueView?.GameObject.SetActive(true);
        ProgressBarContainer?.SetActive(true);
        if (LeftLeagueNameText is not null)
        {
            LeftLeagueNameText.Alignment = TextAlignment.MiddleLeft;
        }

        LeftLeagueView?.Render(leftLeague);
        if (PointsText is not null)
        {
            PointsText.Content = points.ToString(CultureInfo.InvariantCulture);
        }

        if (PointsDifferenceText is not null)
        {
            PointsDifferenceText.Content = Difference(pointsDifference);
            PointsDifferenceText.Color = MapPointsDifferenceToColor(pointsDifference);
        }

        if (rightLeague is not null)
        {
            RightLeagueView?.Render(rightLeague);
            if (ProgressSlider is not null)
            {
                // For 1150 points between minimums of 1000 and 1200 the value is 150 / 200 = 0.75.
                // Equal minimums give 1, which avoids dividing by zero; Progress itself does not
                // clamp, so points below the left minimum give a negative value.
                ProgressSlider.Value = Progress(points, leftLeague.MinRate, rightLeague.MinRate);
            }

            if (MinRatingInLeagueText is not null)
            {
                MinRatingInLeagueText.Content = leftLeague.MinRate.ToString(CultureInfo.InvariantCulture);
            }

            if (MaxRatingInLeagueText is not null)
            {
                // The upper limit shown is the next league's lowest rating, the same end point the
                // slider uses.
                MaxRatingInLeagueText.Content = rightLeague.MinRate.ToString(CultureInfo.InvariantCulture);
            }
        }
        else
        {
            // There is nothing to progress towards, so the slider and limit texts keep their old
            // values and are not updated.
            RightLeagueView?.GameObject.SetActive(false);
            ProgressBarContainer?.SetActive(false);
            if (LeftLeagueNameText is not null)
            {
                LeftLeagueNameText.Alignment = TextAlignment.MiddleCenter;
            }
        }
    }
}
