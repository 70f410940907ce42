/*
 * Checks the ranked arithmetic for one finished match, and the state object that holds the league
 * table. Lookups made before the table is set wait for it, whereas a direct question about leagues
 * throws.
 */
using Game.Ranked;
using Ranked;
using TestSupport;

namespace Game.Tests.Ranked;

public class RankedServiceTests
{
    private static readonly RankedLeague League = new()
    {
        BaseTax = 15,
        ScoreMultiplier = 3,
        PlaceTaxReduction = [50, 30, 10, 0],
        PlacePrize = [20, 10, 5, 0],
    };

    /// <summary>
    /// For place 1 and score 4, the tax 15 less 50% is 7.5, cut to 7; the score gives 4 × 3 = 12,
    /// and the difference is 20 + 12 − 7 = 25. A negative score lowers the result: 10 − 3 − 10 =
    /// −3.
    /// </summary>
    [Theory]
    // place, score -> reduction, entry cost, prize, score points, difference
    [InlineData(1, 4, 50, 7, 20, 12, 25)]
    [InlineData(2, -1, 30, 10, 10, -3, -3)]
    [InlineData(3, 2, 10, 13, 5, 6, -2)]
    [InlineData(4, 0, 0, 15, 0, 0, -15)]
    // a place outside the arrays counts as the nearest place they hold
    [InlineData(0, 0, 50, 7, 20, 0, 13)]
    [InlineData(9, 0, 0, 15, 0, 0, -15)]
    public void GetMmrDataChargesTheReducedEntryCost(
        int place, int score, int reduction, int entryCost, int prize, int scorePoints, int difference)
    {
        var mmr = RankedService.GetMmrData(League, place, score);

        Assert.Equal(new MmrData(entryCost, prize, reduction, difference, scorePoints), mmr);
    }

    [Fact]
    public async Task LookupsWaitForTheTableAndOnlyTheFirstTableCounts()
    {
        var state = new RankedServiceState();

        var pending = state.GetLeagueByRating(150, 9999);
        Assert.False(pending.IsCompleted);

        var first = LeagueTable.Five();
        Assert.True(state.SetConfig(first));
        // A second table is refused with false, and the Same checks below prove that the first one
        // stays in use.
        Assert.False(state.SetConfig(LeagueTable.Five()));

        // The time limit turns a lookup that is never released into a failure instead of a hung
        // run.
        var league = await pending.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Same(first.GetByIndex(1), league);
        Assert.Same(first.GetByIndex(4), await state.GetLeagueByRating(350, 3));
        Assert.True(state.IsLastTwoLeagues(first.GetByIndex(3)));
        Assert.Equal(2, state.GetLeaguesAfterGame(league, 250).Current.Index);
    }

    [Fact]
    public void AskingForLeaguesBeforeTheTableIsAProgrammingError()
    {
        var state = new RankedServiceState();

        Assert.Throws<InvalidOperationException>(() => state.IsLastTwoLeagues(new RankedLeague()));
    }
}
