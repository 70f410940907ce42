/*
 * Formats the three rating amounts of a ranked match and writes them to their text elements.
 * Render takes the numbers as given and sends each through a static formatter, skipping a text
 * that is not set.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace UI;

/// <summary>The rating breakdown of a ranked match: entry cost, placement prize and score points.</summary>
public sealed class MmrDataView : Component
{
    public Text? EntryCostText { get; set; }

    public Text? MatchPlacementText { get; set; }

    public Text? ScorePointsText { get; set; }

    /// <summary>
    /// The minus sign is put in front of a positive cost: 50 with a reduction of 20 gives "-50 (20%
    /// place discount)", while a cost of 0 stays unsigned.
    /// </summary>
    public static string EntryCost(int entryCost, int placeTaxReduction) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1} ({2}% place discount)", entryCost != 0 ? "-" : string.Empty, entryCost, placeTaxReduction);

    /// <summary>
    /// Only gains need an added sign: 12 gives "+12", 0 gives "0", and -7 carries its own minus.
    /// </summary>
    public static string Gain(int points) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", points > 0 ? "+" : string.Empty, points);

    public void Render(int entryCost, int placeTaxReduction, int placePrize, int scorePoints)
    {
        if (EntryCostText is not null)
        {
            EntryCostText.Content = EntryCost(entryCost, placeTaxReduction);
        }

        if (MatchPlacementText is not null)
        {
            MatchPlacementText.Content = Gain(placePrize);
        }

        if (ScorePointsText is not null)
        {
            ScorePointsText.Content = Gain(scorePoints);
        }
    }
}
