using System.Globalization;
using Engine;
using Engine.UI;
using Game.Signin;
using Utils;

namespace UI;

/// <summary>
/// One leaderboard row: the player's bird and its name, the shortened wallet, the points, the rank badge and the
/// league badge; the signed-in player's own row is marked. Rows are recycled: the previous entry's bird goes as soon as
/// the row takes a new entry, a bird that arrives for an entry the row no longer shows is dropped, and an entry whose
/// bird cannot be fetched shows none.
/// </summary>
public sealed class LeaderboardRowView : Component
{
    // The invariant culture writes numbers as en-US does, without digit grouping for "0" (the game runs invariant).
    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;
    private int _render;

    public BirdRendererUI? BirdRenderer { get; set; }

    public IReadOnlyList<Text> BirdNames { get; set; } = [];

    public Text? User { get; set; }

    public Text? PointsText { get; set; }

    public RankView? RankView { get; set; }

    public LeagueView? LeagueView { get; set; }

    /// <summary>Marks of the signed-in player's own row.</summary>
    public IReadOnlyList<GameObject> CurrentUserInfo { get; set; } = [];

    public static string ShortWallet(string? user)
    {
        user ??= string.Empty;
        return user.Length <= 9 ? user : user[..4] + "..." + user[^5..];
    }

    public static string Points(int ratingPoints) => "Points: " + ratingPoints.ToString("0", Culture);

    public void Render(string? birdId, string? user, int ratingPoints, int rank) => _ = RenderAsync(birdId, user, ratingPoints, rank);

    public async Task RenderAsync(string? birdId, string? user, int ratingPoints, int rank)
    {
        var render = ++_render;
        var mine = user is not null && user == App.Services.Get<IMatchmakingSession>().AccountNumber;
        foreach (var o in CurrentUserInfo)
        {
            o.SetActive(mine);
        }

        if (User is not null)
        {
            User.Content = ShortWallet(user);
        }

        if (PointsText is not null)
        {
            PointsText.Content = Points(ratingPoints);
        }

        BirdRenderer?.Clear();
        foreach (var name in BirdNames)
        {
            name.Content = string.Empty;
        }

        RankView?.Render(rank);
        if (LeagueView is not null)
        {
            _ = LeagueView.Render(ratingPoints, rank);
        }

        var bird = string.IsNullOrEmpty(birdId) ? null : await App.Services.Get<UserManager>().GetBirdById(birdId);
        if (IsDestroyed || render != _render || bird is null)
        {
            return;
        }

        if (BirdRenderer is not null)
        {
            BirdRenderer.PlayAnimation = false;
            BirdRenderer.Render(bird);
        }

        foreach (var name in BirdNames)
        {
            name.Content = bird.Name ?? string.Empty;
        }
    }
}
