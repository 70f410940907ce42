/*
 * Checks when quest periods turn over and what finished quests pay, by playing games against a
 * running game server whose clock the test holds. A server test starts with a ManualClock, sends
 * results through the gateway with RoomCalls and reads progress and earnings back through the
 * client. A game counts for the quest day and week the clock shows when it is sent, so clock.Now
 * has to be set before the game or the read it is meant for. The calendar itself is checked
 * without a server.
 */
using GameServer.Quests;
using Rooms.Server;
using Utils.Models.Responses;

namespace GameServer.Tests;

public sealed class QuestTests
{
    /// <summary>
    /// Midnight UTC, so by the quest calendar still the day begun on Sunday at 19:00 and the week
    /// begun on Thursday the 17th. Moving it to another weekday would shift the Thursday rollovers
    /// the tests expect.
    /// </summary>
    private static readonly DateTimeOffset Monday = new(2026, 12, 21, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The clock of these tests moves on by days: the players' sessions last as long.</summary>
    private static readonly TimeSpan QuestDays = TimeSpan.FromDays(30);

    /// <summary>
    /// The rows sit on both sides of the two boundaries: Monday 18:59:30 belongs to Sunday's quest
    /// day and 19:00:00 exactly opens the next; Thursday the 24th is in the old week at 18:00 and
    /// in the new one at 19:30.
    /// </summary>
    public static TheoryData<string, string, string> Periods => new()
    {
        // now, start of its quest day, start of its quest week (all UTC)
        { "2026-12-21T18:59:30", "2026-12-20T19:00:00", "2026-12-17T19:00:00" },
        { "2026-12-21T19:00:00", "2026-12-21T19:00:00", "2026-12-17T19:00:00" },
        { "2026-12-24T18:00:00", "2026-12-23T19:00:00", "2026-12-17T19:00:00" },
        { "2026-12-24T19:30:00", "2026-12-24T19:00:00", "2026-12-24T19:00:00" },
        { "2026-12-25T10:00:00", "2026-12-24T19:00:00", "2026-12-24T19:00:00" },
        { "2027-01-01T00:00:00", "2026-12-31T19:00:00", "2026-12-31T19:00:00" },
    };

    [Theory]
    [MemberData(nameof(Periods))]
    public void PeriodsStartAt19UtcAndWeeksOnThursday(string now, string day, string week)
    {
        // The appended Z makes the times UTC; without it they would be read in the machine's own
        // time zone.
        var at = DateTimeOffset.Parse(now + "Z", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(DateTimeOffset.Parse(day + "Z", System.Globalization.CultureInfo.InvariantCulture), QuestCalendar.DayStart(at));
        Assert.Equal(DateTimeOffset.Parse(week + "Z", System.Globalization.CultureInfo.InvariantCulture), QuestCalendar.WeekStart(at));
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task DailyQuestsRollOverAt19AndWeeklyOnesOnThursday(Store store)
    {
        var clock = new ManualClock(Monday.AddHours(18).AddMinutes(50));
        await using var server = await TestServer.Start(store: store, configure: o => o with { Clock = clock, DemoAddress = "", SessionLifetime = QuestDays });
        using var gateway = server.Gateway();
        var player = await Player.SignIn(server);
        var rooms = 0;
        // Takes a fresh room name for each game, since a player's second result for the same room
        // is refused as already recorded.
        Task Play(int score) => new RoomCalls("r" + rooms++).Human(1, 1001, score, player.Bird).SetStats(gateway, 1, player.Id, score);

        await Play(3);
        var monday = await player.Quests();
        // One game moves both weekly quests: the first by its score (3), the second by its 180
        // seconds of flight.
        Assert.All(monday, q => Assert.True(q.QuestType is not (QuestType.FIRST_WEEKLY or QuestType.SECOND_WEEKLY) || q.CurrentProgress > 0));
        Assert.Equal(1, monday.Single(q => q.QuestType == QuestType.SEVEN_DAYS_ONE).CurrentProgress);

        // 19:00: a new quest day (new daily quests from nothing), the same week.
        clock.Now = Monday.AddHours(19);
        var tuesday = await player.Quests();
        Assert.All(tuesday.Where(q => q.QuestType <= QuestType.SIXTH_DAILY), q => Assert.Equal(0, q.CurrentProgress));
        Assert.Equal(
            monday.Where(q => q.QuestType >= QuestType.FIRST_WEEKLY).Select(q => (q.QuestType, q.CurrentProgress)),
            tuesday.Where(q => q.QuestType >= QuestType.FIRST_WEEKLY).Select(q => (q.QuestType, q.CurrentProgress)));
        // The run still stands at 1 although the new quest day has no game yet: it is lost when a
        // whole quest day passes unplayed, not at the rollover.
        Assert.Equal(1, tuesday.Single(q => q.QuestType == QuestType.SEVEN_DAYS_ONE).CurrentProgress);

        await Play(2);
        Assert.Equal(2, (await player.Quests()).Single(q => q.QuestType == QuestType.SEVEN_DAYS_ONE).CurrentProgress);

        // Thursday 18:59 still the old week; 19:00 a new one.
        clock.Now = Monday.AddDays(3).AddHours(18).AddMinutes(59);
        Assert.Equal(5, (await player.Quests()).Single(q => q.QuestType == QuestType.FIRST_WEEKLY).CurrentProgress);
        clock.Now = Monday.AddDays(3).AddHours(19);
        var nextWeek = await player.Quests();
        Assert.All(nextWeek.Where(q => q.QuestType != QuestType.SEVEN_DAYS_ONE), q => Assert.Equal(0, q.CurrentProgress));

        // A quest day without a game breaks the run.
        Assert.Equal(0, nextWeek.Single(q => q.QuestType == QuestType.SEVEN_DAYS_ONE).CurrentProgress);
        // The quest days begun on Tuesday and Wednesday went unplayed, so this game starts a new
        // run at 1 and does not carry on from 2.
        await Play(1);
        Assert.Equal(1, (await player.Quests()).Single(q => q.QuestType == QuestType.SEVEN_DAYS_ONE).CurrentProgress);
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task CompletedQuestsAndTheSevenDayRunPayIntoEarnedRewards(Store store)
    {
        var clock = new ManualClock(Monday.AddHours(20));
        await using var server = await TestServer.Start(store: store, configure: o => o with { Clock = clock, DemoAddress = "", SessionLifetime = QuestDays });
        using var gateway = server.Gateway();
        var player = await Player.SignIn(server);
        var rooms = 0;
        // Returns what one game earned, as the difference of the player's earnings before and
        // after it. The check for "recorded" keeps a refused report from passing as a game that
        // paid nothing.
        async Task<decimal> Play(int score)
        {
            var before = (await server.Client.GetEarnedTokens(player.Signature)).Data!.RewardsEarned;
            Assert.Equal("recorded", (await new RoomCalls("r" + rooms++).Human(1, 1001, score, player.Bird).SetStats(gateway, 1, player.Id, score)).DebugMessage);
            return (await server.Client.GetEarnedTokens(player.Signature)).Data!.RewardsEarned - before;
        }

        // Six games of 5 on day one finish every daily quest but "score exactly" (unless its target is 5) and pay 3 each, once.
        var day = 0m;
        for (var i = 0; i < 6; i++)
        {
            day += await Play(5);
        }

        var quests = await player.Quests();
        // Weekly quests are counted too, because they pay the same 3. FIFTH_DAILY is done at
        // exactly its target, so progress beyond it does not count; the others are done at the
        // target or above.
        var done = quests.Where(q => q.QuestType <= QuestType.SECOND_WEEKLY && q.QuestType != QuestType.SEVEN_DAYS_ONE)
            .Count(q => q.QuestType == QuestType.FIFTH_DAILY ? q.CurrentProgress == q.ProgressForCompletion : q.CurrentProgress >= q.ProgressForCompletion);
        Assert.True(done >= 1); // three of the six daily kinds always hold one that six games of 5 finish
        Assert.Equal(3m * done, day);
        Assert.Equal(0m, await Play(5)); // nothing is paid twice

        // Days two to seven: the seventh day in a row pays 7 on top.
        decimal seventh = 0;
        for (var d = 1; d < 7; d++)
        {
            clock.Now = Monday.AddHours(20).AddDays(d);
            // A game with score 0 still counts as a day played. Its flight time can finish another
            // quest on the same day, which is why the seventh day's pay is checked as at least 7.
            var paid = await Play(0);
            if (d == 6)
            {
                seventh = paid;
            }
        }

        Assert.True(seventh >= 7m);
        Assert.Equal(7, (await player.Quests()).Single(q => q.QuestType == QuestType.SEVEN_DAYS_ONE).CurrentProgress);
        // After a full run the eighth day reads 0 before a game is played, whereas an unfinished
        // run is carried over the rollover.
        clock.Now = Monday.AddHours(20).AddDays(7);
        Assert.Equal(0, (await player.Quests()).Single(q => q.QuestType == QuestType.SEVEN_DAYS_ONE).CurrentProgress);
    }

    [Fact]
    public async Task AMutatedBirdsQuestsPayFour()
    {
        var clock = new ManualClock(Monday.AddHours(20));
        await using var server = await TestServer.Start(o => o with { Clock = clock, SessionLifetime = QuestDays });
        using var gateway = server.Gateway();
        var demo = (await server.Client.GetAuth(server.DemoToken)).Data!;
        var mutated = (await server.Client.GetBirds(server.DemoToken)).Data!.Single(b => b.IsMutated);
        var before = (await server.Client.GetEarnedTokens(server.DemoToken)).Data!.RewardsEarned;
        for (var i = 0; i < 6; i++)
        {
            await new RoomCalls("m" + i).Human(1, 1001, 5, mutated.Id).SetStats(gateway, 1, demo.Id!, 5);
        }

        var quests = (await server.Client.GetQuests(mutated.Id!, server.DemoToken)).Data!.QuestsProgress!;
        var done = quests.Where(q => q.QuestType != QuestType.SEVEN_DAYS_ONE)
            .Count(q => q.QuestType == QuestType.FIFTH_DAILY ? q.CurrentProgress == q.ProgressForCompletion : q.CurrentProgress >= q.ProgressForCompletion);
        Assert.True(done >= 1); // three of the six daily kinds always hold one that six games of 5 finish
        // Earnings from before the games are allowed for, so the pay is checked on top of them:
        // two finished quests add 8 here, where an ordinary bird's would add 6.
        Assert.Equal(before + (4m * done), (await server.Client.GetEarnedTokens(server.DemoToken)).Data!.RewardsEarned);
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task ReplacingADailyQuestSwapsItsKindAndKeepsCompletedOnesAndWeekliesAsTheyAre(Store store)
    {
        var clock = new ManualClock(Monday.AddHours(20));
        await using var server = await TestServer.Start(store: store, configure: o => o with { Clock = clock, DemoAddress = "", SessionLifetime = QuestDays });
        using var gateway = server.Gateway();
        var player = await Player.SignIn(server);
        await new RoomCalls("r").Human(1, 1001, 1, player.Bird).SetStats(gateway, 1, player.Id, 1);
        var before = await player.Quests();

        await using (var connection = await server.Host.Services.Database.OpenAsync())
        {
            await using var transaction = await connection.BeginTransactionAsync();
            // The last argument is the quest's place in the list of six, counted from 0. Place 1
            // holds a daily quest; 9 is past the end and is answered with false, not with an
            // exception. The change shows in the reads below because the transaction is committed.
            Assert.True(await server.Host.Services.Quests.Replace(connection, transaction, player.Bird, 1));
            Assert.False(await server.Host.Services.Quests.Replace(connection, transaction, player.Bird, 3)); // a weekly quest
            Assert.False(await server.Host.Services.Quests.Replace(connection, transaction, player.Bird, 9));
            await transaction.CommitAsync();
        }

        var after = await player.Quests();
        Assert.Equal(6, after.Length);
        // The old kind must be gone from the whole list, so the replacement cannot be the same
        // quest started again. It begins at 0 in the same slot, and the other five keep their
        // kind, progress and order.
        Assert.DoesNotContain(after, q => q.QuestType == before[1].QuestType);
        Assert.Equal(0, after[1].CurrentProgress);
        Assert.Equal(1, after[1].OrderId);
        Assert.Equal(before.Where((_, i) => i != 1).Select(q => (q.QuestType, q.CurrentProgress)), after.Where((_, i) => i != 1).Select(q => (q.QuestType, q.CurrentProgress)));
    }
}
