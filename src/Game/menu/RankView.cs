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

    /// <summary>
    /// Optional content keys of the medal pictures for ranks 1, 2, 3 and the others. Each is shown once loaded; until
    /// then, or when the content lacks it, the badge shows its sprites and tints.
    /// </summary>
    public IReadOnlyList<string> MedalKeys { get; set; } = [];

    private int _shownRank;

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
        _shownRank = rank;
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

        if (MedalKeys.Count == 4)
        {
            _ = ShowMedal(rank, MedalKeys[rank is >= 1 and <= 3 ? rank - 1 : 3]);
        }
    }

    private async Task ShowMedal(int rank, string key)
    {
        if (!App.Content.Exists(key))
        {
            return;
        }

        Sprite? medal;
        try
        {
            medal = await App.Content.LoadAsync<Sprite>(key);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or InvalidOperationException)
        {
            App.Log.Warning($"Rank medal {key} could not be loaded: {ex.Message}");
            return;
        }

        if (!IsDestroyed && _shownRank == rank && medal is not null && Image is not null)
        {
            Image.Sprite = medal;
            Image.Color = Color.White;
        }
    }
}
