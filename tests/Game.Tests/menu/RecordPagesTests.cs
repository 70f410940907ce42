/*
 * Feeds the leaderboard and history pages with canned replies: a test maps URL paths to JSON
 * bodies in a FixtureHttp, builds a MenuRig on it with the wanted page first, runs until the page
 * shows its content or its empty panel, and reads the rows. Leaving a path unmapped is how a test
 * presents data the server does not have. Tests that pass GameData.SignIn run as the player
 * GameData.Account, the others as a guest. Cells are matched to entries through their index, in
 * RowsByPlace for the leaderboard and inline for the history.
 */
using Game.Menu;
using Game.Ui;
using UI;
using Utils.Models.Responses;

namespace Game.Tests.Menu;

/// <summary>The leaderboard and history pages through the real scene, over the game-server client and JSON bodies.</summary>
public sealed class RecordPagesTests
{
    /// <summary>
    /// Shared by the leaderboard tests, which pass on a copy made with ToList so that replacing an
    /// entry cannot leak into another test. The negative rating checks that the minus sign is
    /// shown.
    /// </summary>
    private static readonly LeaderboardItemResponse[] Top =
    [
        new() { WalletId = "0x1111111111111111111111111111111111111111", BirdId = "b-a", RatingPoints = 1500, Place = 1 },
        new() { WalletId = "0x2222222222222222222222222222222222222222", BirdId = "b-b", RatingPoints = 900, Place = 2 },
        new() { WalletId = "0x3333333333333333333333333333333333333333", BirdId = "b-c", RatingPoints = -12, Place = 3 },
    ];

    [Fact]
    public void A_guest_sees_the_top_list_only_with_points_medals_and_short_wallets()
    {
        // Only b-a has a bird reply; b-b and b-c are listed but cannot be fetched, and the test
        // still expects no errors.
        var http = new FixtureHttp().On("/v1/games/top-players", GameData.Envelope(Top.ToList()))
            .On("/v1/birds/b-a", GameData.Envelope(GameData.Bird("b-a", "Sky Ace")));
        using var rig = new MenuRig(parts: GameData.Over(http), firstPage: MenuPage.Leaderboard);
        var tab = rig.Parts.Leaderboard;
        Assert.True(rig.RunUntil(() => tab.Leaderboard!.GameObject.ActiveSelf));
        rig.Step(5);

        Assert.Equal([1, 2, 3], tab.Leaderboard!.Rows.Select(r => r.Place));
        // A guest has no place to look up, so the request for it must not be sent at all.
        Assert.DoesNotContain(http.Requests, r => r.Url.Contains("current-place", StringComparison.Ordinal));
        var rows = RowsByPlace(tab);
        // A long wallet is cut to its first four characters, "0x" included, and its last five:
        // "0x11" and "11111" around the dots.
        Assert.Equal("0x11...11111", rows[1].User!.Content);
        Assert.Equal("Points: 1500", rows[1].PointsText!.Content);
        Assert.Equal("Points: -12", rows[3].PointsText!.Content);
        Assert.Equal("Sky Ace", rows[1].BirdNames[0].Content);
        Assert.Equal(string.Empty, rows[1].RankView!.RankText!.Content);
        Assert.All(rows.Values, r => Assert.False(r.CurrentUserInfo[0].ActiveSelf));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_recycled_row_whose_new_bird_cannot_be_fetched_shows_no_bird_rather_than_the_last_one()
    {
        var http = new FixtureHttp().On("/v1/games/top-players", GameData.Envelope(Top.ToList()))
            .On("/v1/birds/b-a", GameData.Envelope(GameData.Bird("b-a", "Sky Ace")));
        using var rig = new MenuRig(parts: GameData.Over(http), firstPage: MenuPage.Leaderboard);
        var tab = rig.Parts.Leaderboard;
        Assert.True(rig.RunUntil(() => tab.Leaderboard!.GameObject.ActiveSelf));
        var row = RowsByPlace(tab)[1];
        // Waits for the pictures as well as the name, so the old bird is fully drawn before the
        // row changes. Otherwise a blank row at the end could just mean that nothing had been
        // drawn yet.
        Assert.True(rig.RunUntil(() => row.BirdNames[0].Content == "Sky Ace" && row.BirdRenderer!.PendingLoads == 0));

        // The row now takes the entry of b-c, which the server does not know.
        using (rig.App.Enter())
        {
            // Renders a different entry into the same view, as happens when a scrolling list
            // reuses a row.
            row.Render("b-c", Top[2].WalletId, Top[2].RatingPoints, Top[2].Place);
        }

        rig.Step(10);
        Assert.Equal(string.Empty, row.BirdNames[0].Content);
        Assert.Equal("0x33...33333", row.User!.Content);
        var renderer = row.BirdRenderer!;
        // An alpha of 0 makes each part invisible, so no piece of the earlier bird may remain.
        Assert.All(new[] { renderer.Body, renderer.Wings, renderer.Headwear, renderer.Background }, image => Assert.Equal(0f, image!.Color.A));
    }

    /// <summary>
    /// When the player is already in the top list the three rows stay three; otherwise their own
    /// entry is added, which makes four.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 4)]
    public void A_signed_in_player_is_listed_once_at_their_place(bool inTopList, int expectedRows)
    {
        var top = Top.ToList();
        if (inTopList)
        {
            // The wallet is in lower case while the place reply carries GameData.Account as it
            // stands, so finding the duplicate must not depend on case.
            top[1] = new LeaderboardItemResponse { WalletId = GameData.Account.ToLowerInvariant(), BirdId = "b-me", RatingPoints = 900, Place = 2 };
        }

        var place = new CurrentPlaceResponse { Place = 57, TopGame = new TopGameResponse { User = GameData.Account, Bird = "b-me", RatingPoints = 310 } };
        var http = new FixtureHttp().On("/v1/games/top-players", GameData.Envelope(top))
            .On("/v1/games/current-place-and-top-game", GameData.Envelope(place));
        using var rig = new MenuRig(parts: GameData.Over(http), services: GameData.SignIn, firstPage: MenuPage.Leaderboard);
        var tab = rig.Parts.Leaderboard;
        Assert.True(rig.RunUntil(() => tab.Leaderboard!.GameObject.ActiveSelf));
        rig.Step(3);

        var rows = tab.Leaderboard!.Rows;
        Assert.Equal(expectedRows, rows.Count);
        Assert.Single(rows, r => string.Equals(r.WalletId, GameData.Account, StringComparison.OrdinalIgnoreCase));
        if (!inTopList)
        {
            // The added row comes last and keeps its real place, 57, rather than its position in
            // the list, 4.
            Assert.Equal(57, rows[^1].Place);
            Assert.Equal(310, rows[^1].RatingPoints);
            Assert.True(RowsByPlace(tab)[57].CurrentUserInfo[0].ActiveSelf);
        }
    }

    [Fact]
    public void A_player_without_a_top_game_is_not_added()
    {
        // The reply gives a place but sets no top game. The place alone must not produce a row, so
        // the count stays at three.
        var http = new FixtureHttp().On("/v1/games/top-players", GameData.Envelope(Top.ToList()))
            .On("/v1/games/current-place-and-top-game", GameData.Envelope(new CurrentPlaceResponse { Place = 9999 }));
        using var rig = new MenuRig(parts: GameData.Over(http), services: GameData.SignIn, firstPage: MenuPage.Leaderboard);
        Assert.True(rig.RunUntil(() => rig.Parts.Leaderboard.Leaderboard!.GameObject.ActiveSelf));
        Assert.Equal(3, rig.Parts.Leaderboard.Leaderboard!.Rows.Count);
    }

    [Fact]
    public void History_rows_show_mode_duration_stats_coloured_points_and_power_ups()
    {
        var history = new HistoryResponse
        {
            Result =
            [
                Game(GameType.Ranked, 125_000, -7, [new PowerUpData { PowerUpType = PowerUpType.SLINGSHOT }]),
                Game(GameType.Ranked, 60_000, 0, null),
                Game(GameType.Ordinal, 180_000, 5, null),
            ],
        };
        // The history body goes out bare, while the bird list is wrapped in the envelope; the
        // client expects these different shapes.
        var http = new FixtureHttp().On("/v1/games/history", GameData.Bare(history))
            .On("/v1/birds", GameData.Envelope(new[] { GameData.Bird("b1", "Robin Hood") }));
        using var rig = new MenuRig(parts: GameData.Over(http), services: GameData.SignIn, firstPage: MenuPage.History);
        var page = rig.Parts.History;
        Assert.True(rig.RunUntil(() => page.Content!.ActiveSelf));
        rig.Step(5);

        // Pages count from 0, and the first request asks for up to 100 games.
        Assert.Contains(http.Requests, r => r.Url.EndsWith("v1/games/history?walletId=" + GameData.Account + "&page=0&limit=100", StringComparison.Ordinal));
        var rows = page.HistoryScrollRectGridController!.Cells.Where(c => c.Index >= 0).OrderBy(c => c.Index)
            .Select(c => c.Cell.GetComponent<HistoryRowView>()!).ToList();
        Assert.Equal(3, rows.Count);
        Assert.Equal("Ranked mode", rows[0].GameTypeTexts[0].Content);
        // 125,000 milliseconds are 125 seconds, that is 2 minutes and 5 seconds, with the seconds
        // padded to two digits.
        Assert.Equal("2m 05s", rows[0].DurationTexts[0].Content);
        // ToHex starts with a "#" of its own, which [1..] drops because the colour tag already has
        // one.
        Assert.Equal("Points: <color=#" + Theme.Negative.ToHex()[1..] + ">-7", rows[0].PointsText!.Content);
        // A change of 0 counts as positive: it takes the gain colour and a plus sign.
        Assert.Equal("Points: <color=#" + Theme.Positive.ToHex()[1..] + ">+0", rows[1].PointsText!.Content);
        // This game has a rating change of 5, yet its points stay hidden because it is not ranked.
        Assert.False(rows[2].PointsContainer!.ActiveSelf);
        Assert.Equal("1v9 normal mode", rows[2].GameTypeTexts[0].Content);
        Assert.Equal("Score: 4", rows[0].ScoreText!.Content);
        Assert.Equal("Kills: 6", rows[0].KillsText!.Content);
        Assert.Equal(1, rows[0].PowerUpsViews[0].Count);
        // Null power-ups count as none; the row must cope with the missing array.
        Assert.Equal(0, rows[1].PowerUpsViews[0].Count);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The first case answers with an empty list. The null case maps no history reply, so the
    /// request itself fails; both must end in the same panel.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":[],\"total\":0}")]
    [InlineData(null)]
    public void No_history_or_an_empty_one_shows_the_no_history_panel(string? body)
    {
        var http = new FixtureHttp().On("/v1/birds", GameData.Envelope(Array.Empty<BirdModel>()));
        if (body is not null)
        {
            http.On("/v1/games/history", body);
        }

        using var rig = new MenuRig(parts: GameData.Over(http), services: GameData.SignIn, firstPage: MenuPage.History);
        Assert.True(rig.RunUntil(() => rig.Parts.History.NoHistoryPanel!.ActiveSelf));
        Assert.False(rig.Parts.History.Content!.ActiveSelf);
    }

    /// <summary>
    /// Builds a game with one user. The bird id must match the "b1" in the bird list, and the score
    /// of 4 and the 6 kills are the numbers the row checks expect; duration is in milliseconds.
    /// </summary>
    private static HistoryItemResponse Game(GameType type, long duration, int rateDiff, PowerUpData[]? powerUps) => new()
    {
        GameType = type,
        Users =
        [
            new HistoryData
            {
                BirdId = "b1",
                PowerUps = powerUps,
                Stats = new GameStats { Place = 2, Score = 4, Kills = 6, DeathsCount = 2, HitsCount = 11, Duration = duration, RateDiff = rateDiff },
            },
        ],
    };

    /// <summary>
    /// Maps each bound cell to its entry through the cell index and keys it by place, so 57 finds
    /// the added row. Places must be unique or ToDictionary throws, and an entry without a bound
    /// cell is missing from the result.
    /// </summary>
    private static Dictionary<int, LeaderboardRowView> RowsByPlace(LeaderboardTab tab) =>
        tab.Leaderboard!.List!.Cells.Where(c => c.Index >= 0)
            .ToDictionary(c => tab.Leaderboard.Rows[c.Index].Place, c => c.Cell.GetComponent<LeaderboardRowView>()!);
}
