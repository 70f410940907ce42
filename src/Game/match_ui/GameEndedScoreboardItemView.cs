using System.Globalization;
using Engine;
using Engine.UI;

namespace UI;

/// <summary>A row of the end screen: "place. score" with the score in its colour.</summary>
public sealed class GameEndedScoreboardItemView : ScoreboardItemView
{
    public Text? PlaceAndScoreText { get; set; }

    public Color ScoreColor { get; set; } = Color.FromHex("#FFD23FFF");

    public bool IsRanked { get; set; }

    public static string PlaceAndScore(int place, Color scoreColor, int score) =>
        string.Format(CultureInfo.InvariantCulture, "{0}. <b><color=#{1}>{2}", place, Hex(scoreColor), score);

    public static string Hex(Color color)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"{B(color.R):X2}{B(color.G):X2}{B(color.B):X2}{B(color.A):X2}");
    }

    public override void UpdatePlaceAndScore(int place)
    {
        Place = place;
        if (PlaceAndScoreText is not null)
        {
            PlaceAndScoreText.Content = PlaceAndScore(place, ScoreColor, Score);
        }
    }
}
