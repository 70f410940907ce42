using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace UI;

/// <summary>The rank badge: medals for the first three places, a plain plate with the number otherwise.</summary>
public sealed class RankView : Component
{
    public Image? Image { get; set; }

    public Sprite? FirstRank { get; set; }

    public Sprite? SecondRank { get; set; }

    public Sprite? ThirdRank { get; set; }

    public Sprite? OtherRank { get; set; }

    public Color TopRankColor { get; set; } = Color.White;

    public Color OtherRankColor { get; set; } = Color.FromHex("#0B1E3DFF");

    public Text? RankText { get; set; }

    /// <summary>Optional tints of the badge image for ranks 1, 2, 3 and the others (one white disc painted four ways).</summary>
    public IReadOnlyList<Color> ImageTints { get; set; } = [];

    public static string TextFor(int rank) => rank < 4 ? string.Empty : rank.ToString(CultureInfo.InvariantCulture);

    public Sprite? GetSprite(int rank) => rank switch
    {
        1 => FirstRank,
        2 => SecondRank,
        3 => ThirdRank,
        _ => OtherRank,
    };

    public Color GetColor(int rank) => rank is >= 1 and <= 3 ? TopRankColor : OtherRankColor;

    public void Render(int rank)
    {
        if (Image is not null)
        {
            Image.Sprite = GetSprite(rank);
            if (ImageTints.Count == 4)
            {
                Image.Color = ImageTints[rank is >= 1 and <= 3 ? rank - 1 : 3];
            }
        }

        if (RankText is not null)
        {
            RankText.Color = GetColor(rank);
            RankText.Content = TextFor(rank);
        }
    }
}
