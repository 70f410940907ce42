/*
 * Sends ranked match results to a test server through the room gateway and checks the stored
 * outcome through the public API. The first test submits many results of one player at once and
 * compares history, rating, quest progress and paid tokens with each other, so a lost or repeated
 * update shows up as a mismatch. The other two cover the number limits: an impossible score is
 * refused without moving anything, and a rating near its bound stops there. All of them run on
 * both SQLite and PostgreSQL.
 */
using GameServer.Matches;
using Ranked;
using Utils.Models.Responses;

namespace GameServer.Tests;

/// <summary>Many results of one player at once, and scores no match can give: nothing lost, paid twice or wrapped.</summary>
public sealed class ConcurrentResultTests
{
    private static readonly RankedConfig Leagues = RoomServiceTests.Leagues;

    [Theory]
    [InlineData(Store.Postgres, 64)]
    [InlineData(Store.Postgres, 32)]
    [InlineData(Store.Sqlite, 64)]
    [InlineData(Store.Sqlite, 32)]
    public async Task ConcurrentRankedResultsOfOnePlayerAreAllRecordedAndAddUp(Store store, int results)
    {
        await using var server = await TestServer.Start(store: store, configure: o => o with { Leagues = LeagueTable.From(Leagues), DemoAddress = "" });
        using var gateway = server.Gateway(TimeSpan.FromSeconds(60));
        var player = await Player.SignIn(server);
        var questsBefore = await player.Quests();

        // WhenAll runs through the sequence and starts every call before waiting for any. Each
        // result has its own room name, burst-0, burst-1 and so on, so none can be taken for a
        // repeat of another.
        var answers = await Task.WhenAll(Enumerable.Range(0, results).Select(i =>
            new RoomCalls("burst-" + i, ranked: true).Human(1, 1001, 5, player.Bird).Human(2, 2001, 1, null).SetStats(gateway, 1, player.Id, 5)));
        // Groups failures by code and message, so 64 equal refusals are reported as one line with
        // a count.
        var lost = answers.Where(a => a.DebugMessage != "recorded").GroupBy(a => a.ReturnCode + " " + a.DebugMessage).Select(g => g.Count() + " x " + g.Key).ToArray();
        Assert.True(lost.Length == 0, $"results not recorded: {string.Join("; ", lost)}");

        var history = (await server.Client.GetHistory(player.Signature, (await server.Client.GetAuth(player.Signature)).Data!.WalletId!)).Data!;
        Assert.Equal(results, history.Total);
        var recordedChanges = history.Result!.Sum(h => h.Users![0].Stats!.RateDiff);
        var rating = (await server.Client.GetCurrentPlace(player.Signature)).Data!.TopGame!.RatingPoints;
        // The rating must equal the sum of the changes in the history. If two results read the
        // same old rating and both wrote, one change would be missing from it.
        Assert.True(rating == recordedChanges, $"rating {rating}, the recorded changes sum to {recordedChanges}");

        // Every quest moved by every game until it was done, and each done quest paid once.
        var quests = await player.Quests();
        var flown = quests.Single(q => q.QuestType == QuestType.SECOND_WEEKLY);
        // Each game counts 180 seconds of flight: 32 games make 5,760 and 64 make 11,520, capped
        // at the quest's target because progress need not go beyond it.
        var expectedFlight = Math.Min(flown.ProgressForCompletion, results * 180);
        Assert.True(flown.CurrentProgress >= expectedFlight, $"weekly flight {flown.CurrentProgress} s of {results * 180} s flown (target {flown.ProgressForCompletion})");
        // SEVEN_DAYS_ONE is left out of the paid quests, which is also why the message below gives
        // one less than the quest count as the maximum.
        var done = quests.Count(q => q.QuestType != QuestType.SEVEN_DAYS_ONE && q.CurrentProgress >= q.ProgressForCompletion);
        var rewards = (await server.Client.GetEarnedTokens(player.Signature)).Data!.RewardsEarned;
        // Equality catches both errors: a reward lost between parallel results makes the total too
        // low, and a quest paid twice makes it too high.
        Assert.True(rewards == done * 3m, $"{rewards} tokens paid for {done} quests done (at most {questsBefore.Length - 1} quests, 3 tokens each)");
    }

    /// <summary>
    /// All of these fit in an int, whose limit is 2,147,483,647, so it takes the range check and
    /// not a failed conversion to refuse them.
    /// </summary>
    [Theory]
    [InlineData(Store.Sqlite, 800_000_000)]
    [InlineData(Store.Sqlite, 2_000_000_000)]
    [InlineData(Store.Sqlite, -2_000_000_000)]
    [InlineData(Store.Postgres, 800_000_000)]
    [InlineData(Store.Postgres, 2_000_000_000)]
    [InlineData(Store.Postgres, -2_000_000_000)]
    public async Task AScoreNoMatchCanGiveIsRefusedWithItsReasonAndMovesNothing(Store store, int score)
    {
        await using var server = await TestServer.Start(store: store, configure: o => o with { Leagues = LeagueTable.From(Leagues) });
        using var gateway = server.Gateway();
        var player = await Player.SignIn(server);
        var top = (await server.Client.GetTopPlayers(player.Signature)).Data!;

        var answer = await new RoomCalls("huge", ranked: true).Human(1, 1001, score, player.Bird).Human(2, 2001, 1, null).SetStats(gateway, 1, player.Id, score);
        // A refusal also returns code 0. Only the message tells it from a recorded result, so
        // tests must compare the message.
        Assert.Equal(0, answer.ReturnCode);
        Assert.Equal($"the score is outside what a match can give ({MatchService.MinScore} to {MatchService.MaxScore})", answer.DebugMessage);
        Assert.Equal(0, (await server.Client.GetHistory(player.Signature, (await server.Client.GetAuth(player.Signature)).Data!.WalletId!)).Data!.Total);
        // Compares wallet, rating and place in order across the whole list, so a change to any
        // listed player would show, not just to the sender.
        Assert.Equal(
            top.Select(t => (t.WalletId, t.RatingPoints, t.Place)),
            (await server.Client.GetTopPlayers(player.Signature)).Data!.Select(t => (t.WalletId, t.RatingPoints, t.Place)));
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task ARatingAtItsBoundStaysThereInsteadOfWrapping(Store store)
    {
        await using var server = await TestServer.Start(store: store, configure: o => o with { Leagues = LeagueTable.From(Leagues) });
        using var gateway = server.Gateway();
        var player = await Player.SignIn(server);
        await using (var connection = await server.Host.Services.Database.OpenAsync())
        {
            // Written straight to the database to put the player 10 points below the bound without
            // playing up to it.
            await Dapper.SqlMapper.ExecuteAsync(connection, "UPDATE users SET rating = @rating, ranked_games = 1 WHERE id = @id", new { rating = MatchService.MaxRating - 10, id = player.Id });
        }

        var answer = await new RoomCalls("at-the-top", ranked: true).Human(1, 1001, 900, player.Bird).Human(2, 2001, 1, null).SetStats(gateway, 1, player.Id, 900);
        Assert.Equal("recorded", answer.DebugMessage);
        var top = (await server.Client.GetTopPlayers(player.Signature)).Data![0];
        // The rating stops exactly at MaxRating and the player leads the list; a wrapped number
        // would be negative and rank last.
        Assert.Equal((1, MatchService.MaxRating), (top.Place, top.RatingPoints));
        // The history holds the change that was applied, MaxRating - 10 + 10, not the full gain of
        // the match, so recorded changes still add up to the rating.
        Assert.Equal(10, (await server.Client.GetHistory(player.Signature, top.WalletId!)).Data!.Result![0].Users![0].Stats!.RateDiff);
    }
}
