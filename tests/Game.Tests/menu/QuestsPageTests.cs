/*
 * Covers the quests page from its deadline arithmetic to its rows, switch buttons, bird selector
 * and guest explanation. The deadline tests call QuestDeadlines directly; most others go through
 * Open, which serves fixture answers, signs a player in with bird b1 and returns once the panel
 * shows that bird. Potions stands in for the chain and records which potion a click spends. Open
 * hands its rig to the caller, who has to dispose it.
 */
using System.Numerics;
using Game.Chain;
using Game.Menu;
using Game.Menu.Pages;
using Game.Menu.Pages.Quests;
using Game.Signin;
using UI;
using UI.Pages.Quests;
using Utils;
using Utils.Models.Responses;

namespace Game.Tests.Menu;

public sealed class QuestsPageTests
{
    /// <summary>
    /// The second case pins the boundary: at exactly 19:00:00 the day's refresh counts as past, so
    /// the deadline is the following day.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24T18:59:30", "2026-12-24T19:00:00")]
    [InlineData("2026-12-24T19:00:00", "2026-12-25T19:00:00")]
    public void The_daily_refresh_is_at_19_utc_today_or_tomorrow(string now, string deadline) =>
        Assert.Equal(DateTime.Parse(deadline, System.Globalization.CultureInfo.InvariantCulture), QuestDeadlines.Daily(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The middle case is half an hour short of a full week: from Thursday 19:30 to the next
    /// Thursday 19:00 is 6 days, 23 hours and 30 minutes, or 603000 seconds.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24T18:00:00", 3600)] // Thursday before 19:00: one hour
    [InlineData("2026-12-24T19:30:00", (6 * 86400) + (23 * 3600) + 1800)] // Thursday after: next Thursday
    [InlineData("2026-12-25T19:00:00", 6 * 86400)] // Friday: the coming Thursday
    public void The_weekly_refresh_is_on_thursday_at_19_utc(string now, long seconds)
    {
        var at = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(seconds, QuestDeadlines.SecondsUntil(QuestDeadlines.Weekly(at), at));
    }

    /// <summary>
    /// The cases cover different ways of counting. Progress beyond the target is capped, so 7 of 5
    /// reads 5/5. An exact-score quest is all or nothing, so 11 against 12 reads 0/1 and only 12
    /// gives 1/1. Flying time arrives in seconds and is shown in minutes, so 720 of 1800 reads
    /// 12m/30m.
    /// </summary>
    [Theory]
    [InlineData(QuestType.FIRST_DAILY, 5, 7, "Play 5 amount of times:", "5/5", true)]
    [InlineData(QuestType.FIFTH_DAILY, 12, 11, "Score exactly 12:", "0/1", false)]
    [InlineData(QuestType.FIFTH_DAILY, 12, 12, "Score exactly 12:", "1/1", true)]
    [InlineData(QuestType.SECOND_WEEKLY, 1800, 720, "Fly for 30 minutes:", "12m/30m", false)]
    public void Quest_rows_name_and_count_the_quest(QuestType type, int target, int current, string name, string progress, bool done)
    {
        var (rig, panel) = Open(new QuestResponse { QuestsProgress = [new QuestProgress { QuestType = type, ProgressForCompletion = target, CurrentProgress = current }] });
        using (rig)
        {
            // SECOND_WEEKLY is the only weekly type among the cases, so every other type is looked
            // up in the daily list.
            var list = type == QuestType.SECOND_WEEKLY ? panel.WeeklyQuestList! : panel.DailyQuestList!;
            var row = list.GetComponentsInChildren<MainMenuQuestView>().Single();
            Assert.Equal(name, row.NameText!.Content);
            Assert.Equal(progress, row.ProgressText!.Content);
            Assert.Equal(done, row.Toggle!.ActiveSelf);
            Assert.Equal("3x", row.RewardText!.Content);
        }
    }

    [Fact]
    public void Switch_buttons_need_an_unfinished_daily_quest_and_a_potion_and_spend_the_magic_one_first()
    {
        // One quest for each outcome: an unfinished daily one that may be switched, a finished
        // daily one and a weekly one that may not, and a seven-day one that appears in neither
        // list but drives its own view. With 3 of 7 days done, that view shows 4 Days left and the
        // first three boxes ticked.
        var answer = new QuestResponse
        {
            QuestsProgress =
            [
                new QuestProgress { QuestType = QuestType.SECOND_DAILY, ProgressForCompletion = 60, CurrentProgress = 10 },
                new QuestProgress { QuestType = QuestType.THIRD_DAILY, ProgressForCompletion = 5, CurrentProgress = 5 },
                new QuestProgress { QuestType = QuestType.FIRST_WEEKLY, ProgressForCompletion = 50, CurrentProgress = 1 },
                new QuestProgress { QuestType = QuestType.SEVEN_DAYS_ONE, ProgressForCompletion = 7, CurrentProgress = 3 },
            ],
        };
        // The initializer writes into the dictionary Potions already holds, so items not named
        // here keep their zero balance.
        var chain = new Potions { Held = { [Items.Potion] = 2, [Items.MagicPotion] = 1 } };
        var (rig, panel) = Open(answer, chain);
        using (rig)
        {
            var daily = panel.DailyQuestList!.GetComponentsInChildren<MainMenuQuestView>();
            Assert.Equal(2, daily.Count);
            Assert.True(daily[0].UpdateButton!.GameObject.ActiveSelf);
            Assert.False(daily[1].UpdateButton!.GameObject.ActiveSelf);
            Assert.False(panel.WeeklyQuestList!.GetComponentsInChildren<MainMenuQuestView>().Single().UpdateButton!.GameObject.ActiveSelf);
            Assert.Equal("4 Days", panel.PlaySevenDaysStraightTimerText!.Content);
            Assert.Equal([true, true, true, false, false, false, false], panel.PlaySevenDaysStraightView!.Checkboxes.Select(c => c.ActiveSelf));

            using (rig.App.Enter())
            {
                daily[0].UpdateButton!.Click();
            }

            // The click returns before its result is certain, so frames are stepped until the fake
            // has recorded a switch. Both potions are held, and the magic one must be the first
            // spent.
            Assert.True(rig.RunUntil(() => chain.Switched.Count > 0));
            Assert.Equal(Items.MagicPotion, chain.Switched[0]);
        }

        // The choice is also checked without the page: no potion held gives null, which leaves
        // nothing to switch with, and the ordinary potion is used when it is the only one.
        Assert.Null(MainMenuQuestView.SwitchPotion(answer.QuestsProgress[0], new HashSet<Items>()));
        Assert.Equal(Items.Potion, MainMenuQuestView.SwitchPotion(answer.QuestsProgress[0], new HashSet<Items> { Items.Potion }));
    }

    [Fact]
    public void Paging_through_the_birds_changes_the_bird_the_player_flies_and_a_guest_sees_the_explanation()
    {
        var (rig, _) = Open(new QuestResponse { QuestsProgress = [] });
        using (rig)
        {
            // Open serves three birds, but one is an egg and is not counted, hence 1/2 and not
            // 1/3.
            var selector = rig.Parts.Quests.QuestsHasBirdsPanel!.BirdSelector!;
            Assert.Equal("1/2", selector.CurrentCount!.Content);
            using (rig.App.Enter())
            {
                selector.NextButton!.Click();
            }

            Assert.Equal("b2", rig.App.Services.Get<IMatchmakingSession>().GetSelectedBird()!.Id);
            Assert.Equal("2/2", selector.CurrentCount.Content);
        }

        // This rig has no sign-in callback, which makes its player a guest, and it opens straight
        // on the quests page through firstPage.
        using var guest = new MenuRig(parts: GameData.Over(new FixtureHttp()), firstPage: MenuPage.Quests);
        Assert.True(guest.Parts.Quests.NoBirdsContent!.GameObject.ActiveSelf);
        Assert.Equal(NoSelectedBirdPanel.ConnectText, guest.Parts.Quests.NoBirdsContent.Text!.Content);
    }

    [Fact]
    public void A_sign_out_with_the_page_open_takes_the_quests_down_for_the_explanation()
    {
        var (rig, _) = Open(new QuestResponse { QuestsProgress = [] });
        using (rig)
        {
            Assert.True(rig.Parts.Quests.QuestsHasBirdsPanel!.GameObject.ActiveSelf);
            using (rig.App.Enter())
            {
                rig.App.Services.Get<Utils.UserManager>().SignOut();
            }

            // The page is not reopened after the sign-out; it has to swap its content by itself
            // within these two frames.
            rig.Step(2);
            Assert.False(rig.Parts.Quests.QuestsHasBirdsPanel.GameObject.ActiveSelf);
            Assert.True(rig.Parts.Quests.NoBirdsContent!.GameObject.ActiveSelf);
            Assert.Equal(NoSelectedBirdPanel.ConnectText, rig.Parts.Quests.NoBirdsContent.Text!.Content);
        }
    }

    [Fact]
    public void The_switch_buttons_appear_once_the_chain_comes_online_with_the_page_open()
    {
        var answer = new QuestResponse
        {
            QuestsProgress = [new QuestProgress { QuestType = QuestType.SECOND_DAILY, ProgressForCompletion = 60, CurrentProgress = 10 }],
        };

        // The chain is still starting: the first read finds no potions.
        var chain = new Potions();
        // Potions starts with every balance at zero, so the unfinished daily quest has no button
        // although it could otherwise be switched.
        var (rig, panel) = Open(answer, chain);
        using (rig)
        {
            var row = panel.DailyQuestList!.GetComponentsInChildren<MainMenuQuestView>().Single();
            Assert.False(row.UpdateButton!.GameObject.ActiveSelf);

            // GetItemsBalance returns this same dictionary, so the new potion is there for the
            // next read. The status change below is what has to make the open page read again.
            chain.Held[Items.Potion] = 1;
            using (rig.App.Enter())
            {
                rig.App.Services.Get<ChainStatus>().Set(ChainState.Online, "http://127.0.0.1:1", embedded: true, "online");
            }

            // Any is used while waiting because Single throws when there is not exactly one row,
            // which could happen if the list is being rebuilt. Single follows two frames later and
            // proves that the refresh left no duplicate row.
            Assert.True(rig.RunUntil(() => panel.DailyQuestList!.GetComponentsInChildren<MainMenuQuestView>().Any(v => v.UpdateButton!.GameObject.ActiveSelf), 5));
            rig.Step(2);
            Assert.True(panel.DailyQuestList!.GetComponentsInChildren<MainMenuQuestView>().Single().UpdateButton!.GameObject.ActiveSelf);
            Assert.Empty(rig.Errors);
        }
    }

    /// <summary>
    /// Opens the quests page for a signed-in player flying b1 and returns the rig with the inner
    /// quests panel. The answer given is served for b1 only, while b2 has an empty quest list, so
    /// paging to it also finds an answer. Leaving chain null passes no contracts to the client.
    /// </summary>
    private static (MenuRig Rig, QuestsHasBirdsPanel Panel) Open(QuestResponse answer, IMenuContracts? chain = null)
    {
        BirdModel[] birds = [GameData.Bird("b1", "Robin"), GameData.Bird("b2", "Jay"), GameData.Bird("e1", "Egg", egg: true)];
        var http = new FixtureHttp().On("/v1/birds", GameData.Envelope(birds))
            .On("/v1/quests/quests-data/wingrush/b1", GameData.Envelope(answer))
            .On("/v1/quests/quests-data/wingrush/b2", GameData.Envelope(new QuestResponse { QuestsProgress = [] }))
            .On("/v1/users/user/auth", GameData.Envelope(new AuthResponse { Id = "u1", Birds = ["b1", "b2", "e1"] }));
        // The callback runs before the menu scene loads, so the player and the selected bird are
        // already in place when the pages first read the session.
        var rig = new MenuRig(parts: GameData.Over(http) with { MenuContracts = chain }, services: app =>
        {
            GameData.SignIn(app);
            app.Services.Get<UserManager>().SetSelectedBird(birds[0]);
        });
        using (rig.App.Enter())
        {
            rig.Parts.Open(MenuPage.Quests);
        }

        var panel = rig.Parts.Quests.QuestsHasBirdsPanel!.QuestsHasBirdsPanel!;
        // The quests are fetched over the fixture HTTP, so the panel is ready only once its
        // BirdModel is b1; asserting on rows earlier could find none.
        Assert.True(rig.RunUntil(() => panel.BirdModel?.Id == "b1"), "no quests shown");
        rig.Step(2);
        return (rig, panel);
    }

    /// <summary>
    /// An in-memory IMenuContracts: every call answers with a completed task, item balances are set
    /// by the test through Held, and the currency balances stay zero.
    /// </summary>
    private sealed class Potions : IMenuContracts
    {
        /// <summary>
        /// Every Items value gets an entry, so looking up an item the test never mentioned yields
        /// zero instead of throwing.
        /// </summary>
        public Dictionary<Items, BigInteger> Held { get; } = Enum.GetValues<Items>().ToDictionary(i => i, _ => BigInteger.Zero);

        public List<Items> Switched { get; } = [];

        public Task<IReadOnlyDictionary<Items, BigInteger>> GetItemsBalance() => Task.FromResult<IReadOnlyDictionary<Items, BigInteger>>(Held);

        public Task<BigInteger> GetDVXBalance() => Task.FromResult(BigInteger.Zero);

        public Task<BigInteger> GetSDVXBalance() => Task.FromResult(BigInteger.Zero);

        public Task<BigInteger> GetUsdcBalance() => Task.FromResult(BigInteger.Zero);

        public Task<bool> ActivatePowerUp(Items item) => Task.FromResult(false);

        /// <summary>
        /// Records the potion and then answers false, so a test can see which potion was chosen
        /// although the switch itself is never reported as done. The bird and quest arguments are
        /// ignored.
        /// </summary>
        public Task<bool> ActivateQuestSwitcher(Items potion, int birdType, long birdId, int questOrderId)
        {
            Switched.Add(potion);
            return Task.FromResult(false);
        }
    }
}
