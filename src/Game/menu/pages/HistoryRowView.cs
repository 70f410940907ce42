/*
 * Fills one history row in two steps. The texts, points and place come straight from the item and
 * are written at once; the power-ups and the bird follow after an awaited bird lookup. A row can
 * be given a new item while that lookup runs, so each call takes a render number and stops if a
 * later call has replaced it.
 */
using Engine;
using Engine.UI;
using Utils;
using Utils.Models.Responses;

namespace UI;

/// <summary>One row of the match history: mode, duration, score, kills, deaths, hits, the rating change of a ranked
/// game in colour, the place badge, the power-ups and the bird.</summary>
public sealed class HistoryRowView : Component
{
    /// <summary>
    /// Number of the latest SetDataAsync call, compared after the await to detect that the row has
    /// since been given another item.
    /// </summary>
    private int _render;

    public BirdRendererUI? BirdRenderer { get; set; }

    public IReadOnlyList<Text> GameTypeTexts { get; set; } = [];

    public Text? ScoreText { get; set; }

    public Text? KillsText { get; set; }

    public Text? DeathsText { get; set; }

    public Text? HitsText { get; set; }

    public IReadOnlyList<Text> DurationTexts { get; set; } = [];

    public RankView? PlaceView { get; set; }

    public GameObject? PointsContainer { get; set; }

    public Text? PointsText { get; set; }

    public Color PositivePointsColor { get; set; } = Color.FromHex("#5BE37DFF");

    public Color NegativePointsColor { get; set; } = Color.FromHex("#FF6B5BFF");

    public IReadOnlyList<PowerUpItemsListView> PowerUpsViews { get; set; } = [];

    public static string MapGameType(GameType gameType) => gameType switch
    {
        GameType.Ordinal => "1v9 normal mode",
        GameType.Ranked => "Ranked mode",
        _ => string.Empty,
    };

    /// <summary>Milliseconds as minutes and seconds of the span, two digits each (125 000 gives 02:05).</summary>
    public static string Duration(long milliseconds) => Utils.TimeText.Duration(milliseconds / 1000.0);

    public static string PointsFor(int rateDiff, Color positive, Color negative)
    {
        // Zero counts as positive: 0 gives "+0" in the positive colour, while -12 brings its own
        // minus sign and takes the negative one.
        var color = rateDiff < 0 ? negative : positive;
        return "Points: <color=#" + color.ToHex()[1..] + ">" + (rateDiff >= 0 ? "+" : string.Empty) + rateDiff.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void RenderPoints(GameType gameType, int rateDiff)
    {
        // Both branches set the container's visibility, because a reused row may still carry the
        // state of its previous item.
        if (gameType != GameType.Ranked)
        {
            PointsContainer?.SetActive(false);
            return;
        }

        PointsContainer?.SetActive(true);
        if (PointsText is not null)
        {
            PointsText.Content = PointsFor(rateDiff, PositivePointsColor, NegativePointsColor);
        }
    }

    public void SetData(HistoryItemResponse item) => _ = SetDataAsync(item);

    public async Task SetDataAsync(HistoryItemResponse item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var render = ++_render;
        // Only the first user entry is read. When there is none, a fresh GameStats supplies the
        // numbers, so the row still renders.
        var user = item.Users is { Length: > 0 } users ? users[0] : null;
        var stats = user?.Stats ?? new GameStats();
        foreach (var t in GameTypeTexts)
        {
            t.Content = MapGameType(item.GameType);
        }

        foreach (var t in DurationTexts)
        {
            t.Content = Duration(stats.Duration);
        }

        Set(ScoreText, "Score: " + stats.Score);
        Set(KillsText, "Kills: " + stats.Kills);
        Set(DeathsText, "Deaths: " + stats.DeathsCount);
        Set(HitsText, "Hits: " + stats.HitsCount);
        RenderPoints(item.GameType, stats.RateDiff);
        PlaceView?.Render(stats.Place);
        // Cleared before the await, so the previous item's power-ups do not stay visible while the
        // bird is being fetched.
        foreach (var view in PowerUpsViews)
        {
            view.ClearItems();
        }

        if (string.IsNullOrEmpty(user?.BirdId))
        {
            return;
        }

        var bird = await App.Services.Get<UserManager>().GetMyBirdById(user.BirdId);
        // The row may have been destroyed or given another item during the lookup; going on would
        // draw the old item's power-ups and bird over the new texts.
        if (IsDestroyed || render != _render)
        {
            return;
        }

        if (user.PowerUps is { Length: > 0 } powerUps)
        {
            // The cast to a nullable makes an unmapped power-up type null instead of the enum's
            // zero value, so the filter can drop it; order and duplicates are kept.
            var items = powerUps.Select(p => PowerUpTypeToItemMap.Items.TryGetValue(p.PowerUpType, out var i) ? (Items?)i : null)
                .Where(i => i is not null).Select(i => i!.Value).ToList();
            foreach (var view in PowerUpsViews)
            {
                view.RenderItems(items);
            }
        }

        if (BirdRenderer is not null && bird is not null)
        {
            BirdRenderer.PlayAnimation = false;
            BirdRenderer.Render(bird);
        }
    }

    private static void Set(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}
