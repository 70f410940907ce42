/*
 * Tests the birds and inventory pages by running the menu scene in a MenuRig and reading what its
 * views show. A test sets up FixtureHttp routes, and for some inventory cases a ChainFixture,
 * before building the rig, then steps frames until the page has its answer. Calls into the running
 * app are wrapped in rig.App.Enter(), and asynchronous results are waited for with RunUntil. Two
 * theories call MyBirdView's helpers and one calls TokenAmount directly, without a scene.
 */
using System.Numerics;
using Game.Chain;
using Game.Menu;
using Game.Menu.Pages;
using Game.Signin;
using Game.Ui;
using UI;
using Utils;
using Utils.Models.Responses;

namespace Game.Tests.Menu;

/// <summary>The birds and inventory pages through the real scene, over the game-server client and JSON bodies.</summary>
public sealed class CollectionPagesTests
{
    /// <summary>
    /// A null type and an undefined enum value such as 42 both fall back to "Common", so an unknown
    /// type in the data still gives a name.
    /// </summary>
    [Theory]
    [InlineData(null, "Common")]
    [InlineData(EggType.Regular, "Common")]
    [InlineData(EggType.Mutated, "Mutated")]
    [InlineData(EggType.DoubleLegendaryDoubleMutated, "Double-Legendary-Double-Mutated")]
    [InlineData(EggType.Guild, "Guild")]
    [InlineData((EggType)42, "Common")]
    public void Egg_names_follow_the_parent_type(EggType? type, string name) => Assert.Equal(name, MyBirdView.EggName(type));

    /// <summary>
    /// A part of a day counts as a whole one, so 0.01 gives 1 and 2.1 gives 3; a time already past
    /// gives 0, never a negative number.
    /// </summary>
    [Theory]
    [InlineData(2.1, 3)]
    [InlineData(0.01, 1)]
    [InlineData(-1, 0)]
    public void Fed_days_round_up_and_stop_at_zero(double days, int shown)
    {
        // One captured instant serves both arguments, so the difference is the stated number of
        // days and does not depend on how long the test takes.
        var now = DateTimeOffset.UtcNow;
        Assert.Equal(shown, MyBirdView.FedDays(now.AddDays(days), now));
    }

    [Fact]
    public void The_birds_grid_lists_hatched_birds_first_marks_the_selected_one_and_a_tap_picks_another()
    {
        // The egg comes first in the reply, so the order b1, b2, egg1 asserted below can only come
        // from the page's own sorting. The fed days cover both sides of the feed link: 2.1 is
        // still fed, -0.5 has run out.
        BirdModel[] birds =
        [
            GameData.Bird("egg1", "Egg One", egg: true, eggType: EggType.Guild),
            GameData.Bird("b1", "Robin", fedDays: 2.1),
            GameData.Bird("b2", "Hungry Jay", fedDays: -0.5),
        ];
        var http = new FixtureHttp().On("/v1/birds", GameData.Envelope(birds));
        using var rig = new MenuRig(parts: GameData.Over(http), services: GameData.SignIn, firstPage: MenuPage.Birds);
        var page = rig.Parts.Birds.HasBirdsContent!;
        Assert.True(rig.RunUntil(() => page.GameObject.ActiveSelf));
        rig.Step(3);

        Assert.Equal(["b1", "b2", "egg1"], page.Birds.Select(b => b.Id));
        // Cells with a negative index are dropped and the rest sorted by index, so cells[n] is the
        // view of page.Birds[n] whatever order the controller keeps its cells in.
        var cells = page.BirdsScrollRectController!.Cells.Where(c => c.Index >= 0).OrderBy(c => c.Index).Select(c => c.Cell.GetComponent<MyBirdView>()!).ToList();
        Assert.Equal("3", cells[0].SatietyDaysLeftText!.Content);
        // The feed link is tied to satiety: hidden at 3 days left, shown at 0, where it leads to
        // that bird's own page. The egg has no satiety display at all.
        Assert.False(cells[0].FeedLink!.GameObject.ActiveSelf);
        Assert.Equal("0", cells[1].SatietyDaysLeftText!.Content);
        Assert.True(cells[1].FeedLink!.GameObject.ActiveSelf);
        Assert.EndsWith("nest/bird/b2", cells[1].FeedLink!.UrlToOpen, StringComparison.Ordinal);
        Assert.False(cells[2].SatietyContainer!.ActiveSelf);
        Assert.Equal("Guild egg", cells[2].EggNameText!.Content);

        // Picking: an egg is ignored, another bird becomes the one to fly.
        using (rig.App.Enter())
        {
            // A known selection is set first; otherwise the ignored click on the egg could not be
            // told from a click that changed the selection.
            rig.App.Services.Get<IMatchmakingSession>().SetSelectedBird(birds[1]);
            cells[2].Button!.Click();
            Assert.Equal("b1", rig.App.Services.Get<IMatchmakingSession>().GetSelectedBird()!.Id);
            cells[1].Button!.Click();
        }

        Assert.Equal("b2", rig.App.Services.Get<IMatchmakingSession>().GetSelectedBird()!.Id);
        Assert.True(cells[1].IsSelected);
        Assert.Equal(Theme.Gold, cells[1].NameText!.Color);
    }

    [Fact]
    public void A_guest_sees_the_connect_explanation_on_the_birds_page()
    {
        // No route and no sign-in are given, so the page has to settle on the guest panel without
        // any birds reply.
        using var rig = new MenuRig(parts: GameData.Over(new FixtureHttp()), firstPage: MenuPage.Birds);
        Assert.True(rig.RunUntil(() => rig.Parts.Birds.NoBirdsContent!.ActiveSelf));
        var panel = rig.Parts.Birds.NoBirdsContent!.GetComponent<NoSelectedBirdPanel>()!;
        Assert.Equal(NoSelectedBirdPanel.ConnectText, panel.Text!.Content);
        Assert.True(panel.ConnectButton!.ActiveSelf);
    }

    [Fact]
    public void The_birds_page_follows_a_sign_in_that_completes_while_it_is_open_and_a_sign_out()
    {
        BirdModel[] birds = [GameData.Bird("b1", "Robin"), GameData.Bird("egg1", "Egg One", egg: true)];
        // The sign-in exchange is a POST, but FixtureHttp answers it from the same route list as
        // the GETs. Both routes must exist before the rig is built, since the page is already open
        // when the sign-in happens.
        var http = new FixtureHttp().On("/v1/birds", GameData.Envelope(birds))
            .On("/v1/users/user/auth", GameData.Envelope(new AuthResponse { Id = "u1", Birds = ["b1", "egg1"] }));
        using var rig = new MenuRig(parts: GameData.Over(http), firstPage: MenuPage.Birds);
        var container = rig.Parts.Birds;
        Assert.True(rig.RunUntil(() => container.NoBirdsContent!.ActiveSelf));

        using (rig.App.Enter())
        {
            var session = rig.App.Services.Get<UserManager>();
            // The account number and signature are set before Auth is called, so the session
            // already holds them when the exchange starts.
            session.AccountNumber = GameData.Account;
            session.Signature = GameData.Signature;
            // The task is not awaited, because FixtureHttp replies only after a yield; the
            // RunUntil below steps the frames and watches for the outcome.
            _ = session.Auth();
        }

        Assert.True(rig.RunUntil(() => container.HasBirdsContent!.GameObject.ActiveSelf), "the signed-in player's birds never showed");
        Assert.False(container.NoBirdsContent!.ActiveSelf);
        Assert.Equal(["b1", "egg1"], container.HasBirdsContent!.Birds.Select(b => b.Id));

        // Picking a bird keeps the grid as it is (no reload).
        var opening = container.Opening;
        using (rig.App.Enter())
        {
            rig.App.Services.Get<IMatchmakingSession>().SetSelectedBird(birds[0]);
        }

        // Reference equality shows that no new opening was started; a reload that produced an
        // equal list of birds would otherwise pass unnoticed.
        Assert.Same(opening, container.Opening);

        using (rig.App.Enter())
        {
            rig.App.Services.Get<UserManager>().SignOut();
        }

        Assert.True(rig.RunUntil(() => container.NoBirdsContent!.ActiveSelf));
        Assert.Equal(NoSelectedBirdPanel.ConnectText, container.NoBirdsContent!.GetComponent<NoSelectedBirdPanel>()!.Text!.Content);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Digits past the fourth decimal are cut, not rounded: 1234.56789 becomes "1,234.5678". A
    /// non-zero amount too small for four decimals shows as "&lt; 0.0001", which keeps it distinct
    /// from a true "0".
    /// </summary>
    [Theory]
    [InlineData("0", 18, "0")]
    [InlineData("1500000000000000000", 18, "1.5")]
    [InlineData("1234567890000000000000", 18, "1,234.5678")]
    [InlineData("2500000", 6, "2.5")]
    [InlineData("1", 18, "< 0.0001")]
    public void Token_amounts_are_scaled_by_their_decimals(string raw, int decimals, string shown) =>
        Assert.Equal(shown, TokenAmount.Format(BigInteger.Parse(raw, System.Globalization.CultureInfo.InvariantCulture), decimals));

    /// <summary>
    /// Both states yield the same empty lists, and the notice alone tells a chain still being
    /// checked from one that is offline.
    /// </summary>
    [Theory]
    [InlineData(ChainState.Checking, InventoryPage.ChainStartingText)]
    [InlineData(ChainState.Offline, InventoryPage.ChainSilentText)]
    public void A_chain_that_gives_no_item_read_lists_nothing_and_says_why(ChainState state, string notice)
    {
        var http = new FixtureHttp().On("/v1/users/earned-tokens", GameData.Envelope(new EarnedTokensResponse { RewardsEarned = 1m }))
            .On("/v1/goggles", GameData.Envelope(Array.Empty<Goggles>()));

        // A failed read comes back from the chain's operations as an empty map.
        var chain = new ChainFixture();
        // ChainFixture starts with a zero entry for each item, which would count as a successful
        // read of zero balances; removing the entries makes it a read without an answer.
        chain.Items.Clear();
        using var rig = new MenuRig(parts: GameData.Over(http) with { MenuContracts = chain }, services: app =>
        {
            GameData.SignIn(app);
            app.Services.Get<ChainStatus>().Set(state, "http://127.0.0.1:1/", embedded: false, "no chain");
        });
        using (rig.App.Enter())
        {
            rig.Parts.Open(MenuPage.Inventory);
        }

        var page = rig.Parts.Inventory;
        Assert.True(rig.RunUntil(() => page.Content!.ActiveSelf));
        Assert.Equal(0, page.ResourceItems!.Count);
        Assert.Equal(0, page.PowerUpItems!.Count);
        Assert.True(page.ChainNotice!.GameObject.ActiveSelf);
        Assert.Equal(notice, page.ChainNotice.Content);
    }

    [Fact]
    public void Inventory_shows_tokens_items_and_use_or_active_buttons_by_the_rules()
    {
        // Items has no setter, so this initializer writes into the existing dictionary and
        // unlisted items keep their zero. The token amounts are raw units: 12.5 with 18 decimals
        // and 3.25 with 6.
        var chain = new ChainFixture
        {
            Items = { [Items.Stick] = 7, [Items.WoodenShield] = 2, [Items.Slingshot] = 0, [Items.GuardiansShield] = 0, [Items.Potion] = 3, [Items.MemoryCard] = 1 },
            Dvx = BigInteger.Parse("12500000000000000000", System.Globalization.CultureInfo.InvariantCulture),
            Usdc = 3_250_000,
        };
        var active = new[] { new ActivePowerUpsResponse { Id = "p-guard", PowerUpType = PowerUpType.GUARDIANS_SHIELD } };
        var http = new FixtureHttp().On("/v1/users/earned-tokens", GameData.Envelope(new EarnedTokensResponse { RewardsEarned = 12.345m }))
            .On("/v1/goggles", GameData.Envelope(Array.Empty<Goggles>()))
            .On("/v1/power-up", GameData.Envelope(active));
        using var rig = new MenuRig(parts: GameData.Over(http) with { MenuContracts = chain }, services: GameData.SignIn);
        // The page is opened only after a power-up refresh has made the Guardians Shield current,
        // because its row is expected to show it as active.
        Assert.True(rig.RunUntil(() => rig.Parts.Shell.PowerUpRefreshes > 0 && PowerUpsOf(rig).Contains(Items.GuardiansShield)));
        using (rig.App.Enter())
        {
            rig.Parts.Open(MenuPage.Inventory);
        }

        var page = rig.Parts.Inventory;
        Assert.True(rig.RunUntil(() => page.Content!.ActiveSelf));
        // The midpoint 12.345 is rounded up to 12.35, unlike the chain token amounts, whose extra
        // digits are cut.
        Assert.Equal("12.35", page.View!.RewardsText!.Content);
        Assert.Equal("12.5", page.DVXView!.RewardsText!.Content);
        Assert.Equal("3.25", page.USDCView!.RewardsText!.Content);
        // Once the chain has answered, items with a zero balance are listed too, as the Slingshot
        // row below shows; an empty answer gives no rows.
        Assert.Equal(6, page.ResourceItems!.Count);
        Assert.Equal(7, page.PowerUpItems!.Count);
        Assert.False(page.ChainNotice!.GameObject.ActiveSelf);

        // Rows are keyed by their displayed name, and ToDictionary throws if two rows share one.
        var rows = page.PowerUpItems.GetComponentsInChildren<InventoryItemView>().ToDictionary(v => v.NameText!.Content);
        Assert.Equal("X 2", rows["Sturdy Wood Shield"].AmountText!.Content);
        Assert.Equal(InventoryItemView.UseText, rows["Sturdy Wood Shield"].ButtonText!.Content);
        Assert.True(rows["Sturdy Wood Shield"].Button!.Interactable);
        // The button depends on more than the balance. Slingshot has 0 and no button, Guardians
        // Shield has 0 but is active and so keeps a disabled one, and Potion has 3 yet offers no
        // use here.
        Assert.False(rows["Slingshot"].Button!.GameObject.ActiveSelf);
        Assert.Equal(InventoryItemView.ActiveText, rows["Guardians Shield"].ButtonText!.Content);
        Assert.True(rows["Guardians Shield"].Button!.GameObject.ActiveSelf);
        Assert.False(rows["Guardians Shield"].Button!.Interactable);
        Assert.False(rows["Potion"].Button!.GameObject.ActiveSelf);

        // Use: the activation goes to the chain; once the server lists it, it becomes a current power-up.
        http.On("/v1/power-up", GameData.Envelope(new[] { active[0], new ActivePowerUpsResponse { Id = "p-wood", PowerUpType = PowerUpType.STURDY_WOOD_SHIELD } }));
        // FixtureHttp puts a new route in front of the older ones, so from here on a power-up
        // request gets the longer list.
        using (rig.App.Enter())
        {
            rows["Sturdy Wood Shield"].Button!.Click();
        }

        // No frame has been stepped since the click, so the button must disappear at once, before
        // the server lists the power-up; this prevents a second use in between.
        Assert.False(rows["Sturdy Wood Shield"].Button!.GameObject.ActiveSelf);
        Assert.True(rig.RunUntil(() => PowerUpsOf(rig).Contains(Items.WoodenShield)));
        // Comparing the whole list also proves that one click sent exactly one activation.
        Assert.Equal([Items.WoodenShield], chain.Activated);
        Assert.Contains("p-wood", PowerUpIds(rig));
    }

    /// <summary>
    /// The current items sit behind a static member, so the rig's app is entered before reading
    /// them.
    /// </summary>
    private static IReadOnlyList<Items> PowerUpsOf(MenuRig rig)
    {
        using (rig.App.Enter())
        {
            return PowerUpItemsListView.GetCurrentItems();
        }
    }

    private static IReadOnlyList<string> PowerUpIds(MenuRig rig)
    {
        using (rig.App.Enter())
        {
            return PowerUpItemsListView.CurrentPowerUpIds;
        }
    }

    /// <summary>The menu's chain answers, set by the test; activations are recorded and succeed.</summary>
    private sealed class ChainFixture : IMenuContracts
    {
        /// <summary>
        /// Filled with zero for each enum value, so a test names only the balances it cares about.
        /// </summary>
        public Dictionary<Items, BigInteger> Items { get; } = Enum.GetValues<Items>().ToDictionary(i => i, _ => BigInteger.Zero);

        public BigInteger Dvx { get; init; }

        public BigInteger Usdc { get; init; }

        public List<Items> Activated { get; } = [];

        /// <summary>
        /// Hands out the live dictionary, not a copy, so a later change to Items is visible to a
        /// caller that kept the result.
        /// </summary>
        public Task<IReadOnlyDictionary<Items, BigInteger>> GetItemsBalance() => Task.FromResult<IReadOnlyDictionary<Items, BigInteger>>(Items);

        public Task<BigInteger> GetDVXBalance() => Task.FromResult(Dvx);

        public Task<BigInteger> GetSDVXBalance() => Task.FromResult(BigInteger.Zero);

        public Task<BigInteger> GetUsdcBalance() => Task.FromResult(Usdc);

        public Task<bool> ActivatePowerUp(Items item)
        {
            // The balance in Items is left as it was; a test that needs a lower amount after a use
            // has to change it itself.
            Activated.Add(item);
            return Task.FromResult(true);
        }

        /// <summary>
        /// Succeeds without adding to Activated, which therefore holds power-up activations alone.
        /// </summary>
        public Task<bool> ActivateQuestSwitcher(Items potion, int birdType, long birdId, int questOrderId) => Task.FromResult(true);
    }
}
