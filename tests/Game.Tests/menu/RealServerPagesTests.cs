/*
 * Runs menu pages against a game server that InitializeAsync starts and DisposeAsync stops; xUnit
 * makes a new instance of the class for each test, so each one starts the server for itself. Tests
 * that need a signed-in player on a chosen page call Open, which waits for the user id before
 * opening it. The quests and guest tests build their MenuRig directly, because the page has to be
 * the first one the menu shows. A test then runs the rig until the awaited content appears, steps
 * a few more frames and reads the texts of the views. The expected names, counts and ratings are
 * those the server seeds, so a change to the seeding must be matched here.
 */
using Game.Menu;
using UI;
using UI.Pages.Quests;
using Utils;

namespace Game.Tests.Menu;

/// <summary>
/// The data pages through the real scene over the real game server and the game's own client of it, signed in as the
/// seeded demo account: what a player who starts the game with "--sign-in demo" sees.
/// </summary>
public sealed class RealServerPagesTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync completes, so DisposeAsync checks it; test bodies run after that
    /// point and use Server, which drops the null check.
    /// </summary>
    private RealGameServer? _server;

    private RealGameServer Server => _server!;

    public async Task InitializeAsync() => _server = await RealGameServer.Start();

    public async Task DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }

    [Fact]
    public void The_demo_player_sees_the_seeded_birds_hatched_first_with_fed_days_and_the_eggs_by_kind()
    {
        using var rig = Open(MenuPage.Birds);
        var page = rig.Parts.Birds.HasBirdsContent!;
        // Eight entries are the five hatched birds plus the three eggs. The checks below split the
        // list at five on that basis.
        Assert.True(rig.RunUntilAnswered(() => page.GameObject.ActiveSelf && page.Birds.Count == 8));
        rig.Step(3);

        // Sorting the names leaves the order among the hatched birds open; only their place ahead
        // of the eggs is tested.
        Assert.Equal(["Crimson Ace", "Drowsy Tide", "Ember Robin", "Frostbyte", "Old Flame"], page.Birds.Take(5).Select(b => b.Name).Order(StringComparer.Ordinal));
        Assert.All(page.Birds.Take(5), b => Assert.False(b.IsEgg));
        // Cells with a negative index show no entry and are left out. Sorting by index restores
        // the list order, which Take(5) and Skip(5) below rely on.
        var cells = page.BirdsScrollRectController!.Cells.Where(c => c.Index >= 0).OrderBy(c => c.Index).Select(c => c.Cell.GetComponent<MyBirdView>()!).ToList();
        var byName = cells.Take(5).ToDictionary(c => c.NameText!.Content);
        Assert.Equal("4", byName["Ember Robin"].SatietyDaysLeftText!.Content);
        Assert.Equal("0", byName["Drowsy Tide"].SatietyDaysLeftText!.Content);
        // The feed link is checked on the bird with 0 fed days left.
        Assert.True(byName["Drowsy Tide"].FeedLink!.GameObject.ActiveSelf);
        var eggs = cells.Skip(5).Select(c => c.EggNameText!.Content).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["Common egg", "Legendary egg", "Mutated egg"], eggs);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_demo_player_sees_the_quests_of_the_selected_bird_with_their_texts_and_countdowns()
    {
        // Opened at once, as "--sign-in demo --page quests" does: the quests come up when the sign-in has picked a bird.
        using var rig = new MenuRig(parts: Server.Parts(), services: RealGameServer.SignInDemo, firstPage: MenuPage.Quests);
        var panel = rig.Parts.Quests.QuestsHasBirdsPanel!.QuestsHasBirdsPanel!;
        // Waits for the bird and the daily quests only; the weekly quests must have arrived by the
        // end of the three steps that follow.
        Assert.True(rig.RunUntilAnswered(() => panel.BirdModel is not null && panel.DailyQuestList!.GetComponentsInChildren<MainMenuQuestView>().Count > 0));
        rig.Step(3);

        var daily = panel.DailyQuestList!.GetComponentsInChildren<MainMenuQuestView>();
        var weekly = panel.WeeklyQuestList!.GetComponentsInChildren<MainMenuQuestView>();
        Assert.NotEmpty(weekly);
        // Assert.All passes on an empty sequence, so this check needs the wait above and NotEmpty
        // to prove that both lists hold quests.
        Assert.All(daily.Concat(weekly), q =>
        {
            Assert.EndsWith(":", q.NameText!.Content, StringComparison.Ordinal);
            Assert.Contains('/', q.ProgressText!.Content);
        });
        Assert.NotEqual(string.Empty, panel.DailyQuestsTimerText!.Content);
        Assert.NotEqual(string.Empty, panel.WeeklyQuestsTimerText!.Content);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_demo_player_sees_earned_rewards_goggles_and_the_active_shield_in_the_inventory()
    {
        using var rig = Open(MenuPage.Home);
        // The inventory is opened only after the power-ups have loaded. A refresh alone is not
        // enough: the wait also asks for the shield in the current items, which the last check
        // depends on.
        Assert.True(rig.RunUntilAnswered(() => rig.Parts.Shell.PowerUpRefreshes > 0 && CurrentPowerUps(rig).Contains(Items.WoodenShield)));
        using (rig.App.Enter())
        {
            rig.Parts.Open(MenuPage.Inventory);
        }

        var page = rig.Parts.Inventory;
        Assert.True(rig.RunUntilAnswered(() => page.Content!.ActiveSelf && page.GogglesGridController!.Cells.Any(c => c.Index >= 0)));
        rig.Step(3);
        Assert.Equal(3, page.GogglesGridController!.Cells.Count(c => c.Index >= 0));
        var goggles = page.GogglesGridController.Cells.Where(c => c.Index >= 0).Select(c => c.Cell.GetComponent<GogglesView>()!.NameText!.Content).Order(StringComparer.Ordinal);
        // Two goggles share a name, so the names are compared as a sorted list; a set or a
        // dictionary by name would lose one.
        Assert.Equal(["D-Ray level 1", "D-Ray level 1", "D-Ray level 2"], goggles);
        Assert.False(page.NoGoggles!.ActiveSelf);
        // Keyed by the shown name, so two inventory rows with the same name would make
        // ToDictionary throw.
        var rows = page.PowerUpItems!.GetComponentsInChildren<InventoryItemView>().ToDictionary(v => v.NameText!.Content);
        Assert.Equal(InventoryItemView.ActiveText, rows["Sturdy Wood Shield"].ButtonText!.Content);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_leaderboard_lists_the_demo_player_once_and_the_history_shows_the_seeded_games()
    {
        using var rig = Open(MenuPage.Leaderboard);
        var tab = rig.Parts.Leaderboard;
        Assert.True(rig.RunUntilAnswered(() => tab.Leaderboard!.GameObject.ActiveSelf && tab.Leaderboard.Rows.Count > 0));
        rig.Step(3);
        // Addresses are compared without regard to case, since the same hex address can be written
        // in either. A second row for the player fails the test as surely as a missing one.
        Assert.Single(tab.Leaderboard!.Rows, r => string.Equals(r.WalletId, RealGameServer.DemoAddress, StringComparison.OrdinalIgnoreCase));
        Assert.Contains(tab.Leaderboard.Rows, r => r.RatingPoints == GameServer.Seeding.DemoSeeder.DemoRating);

        using (rig.App.Enter())
        {
            rig.Parts.Open(MenuPage.History);
        }

        var history = rig.Parts.History;
        Assert.True(rig.RunUntilAnswered(() => history.Content!.ActiveSelf && history.Items.Count == 5));
        rig.Step(3);
        var rows = HistoryRows(history);
        Assert.Equal(5, rows.Count);
        // Three of the five seeded games are ranked; the filter counts them wherever they stand in
        // the list.
        Assert.Equal(3, rows.Count(r => r.GameTypeTexts[0].Content == "Ranked mode"));
        Assert.All(rows, r => Assert.StartsWith("Kills: ", r.KillsText!.Content, StringComparison.Ordinal));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_guest_on_the_real_server_sees_the_explanation_panels_and_the_leaderboard()
    {
        // No sign-in service is passed, which is what makes this player a guest.
        using var rig = new MenuRig(parts: Server.Parts(), firstPage: MenuPage.Leaderboard);
        var board = rig.Parts.Leaderboard.Leaderboard!;
        Assert.True(rig.RunUntilAnswered(() => board.GameObject.ActiveSelf && board.Rows.Count > 0));
        rig.Step(3);
        // The row is found by its points text, built from the seeder's rating, and First throws if
        // no row shows it.
        var demo = board.GetComponentsInChildren<LeaderboardRowView>().First(r => r.PointsText!.Content == "Points: " + GameServer.Seeding.DemoSeeder.DemoRating);
        // The bird's name can arrive later than the row itself, so it gets a wait of its own.
        Assert.True(rig.RunUntilAnswered(() => demo.BirdNames[0].Content.Length > 0));
        Assert.Equal("Ember Robin", demo.BirdNames[0].Content);
        using (rig.App.Enter())
        {
            rig.Parts.Open(MenuPage.Quests);
        }

        Assert.True(rig.RunUntilAnswered(() => rig.Parts.Quests.NoBirdsContent!.GameObject.ActiveSelf));
        Assert.Equal(NoSelectedBirdPanel.ConnectText, rig.Parts.Quests.NoBirdsContent!.Text!.Content);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Returns the rows in entry order, leaving out cells that are not bound to an entry. Callers
    /// can therefore index the result as they would the history list.
    /// </summary>
    internal static List<HistoryRowView> HistoryRows(HistoryPage history) =>
        history.HistoryScrollRectGridController!.Cells.Where(c => c.Index >= 0).OrderBy(c => c.Index).Select(c => c.Cell.GetComponent<HistoryRowView>()!).ToList();

    private static IReadOnlyList<Items> CurrentPowerUps(MenuRig rig)
    {
        // GetCurrentItems is static and takes no app, so it is called with the rig's app entered.
        using (rig.App.Enter())
        {
            return PowerUpItemsListView.GetCurrentItems();
        }
    }

    /// <summary>
    /// Signs in, waits for a non-empty user id and only then opens the page, so the page never
    /// starts out with a guest. The caller owns the returned rig and must dispose it.
    /// </summary>
    private MenuRig Open(MenuPage page)
    {
        var rig = new MenuRig(parts: Server.Parts(), services: RealGameServer.SignInDemo);
        Assert.True(rig.RunUntilAnswered(() => !string.IsNullOrEmpty(rig.App.Services.Get<UserManager>().Id)), "the demo sign-in did not complete");
        using (rig.App.Enter())
        {
            rig.Parts.Open(page);
        }

        return rig;
    }
}
