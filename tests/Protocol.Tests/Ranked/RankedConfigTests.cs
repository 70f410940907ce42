using Ranked;
using TestSupport;

namespace Protocol.Tests.Ranked;

public class RankedConfigTests
{
    private readonly RankedConfig _config = LeagueTable.Five();

    [Theory]
    [InlineData(-50, 9999, 0)]
    [InlineData(0, 9999, 0)]
    [InlineData(99, 9999, 0)]
    [InlineData(100, 9999, 1)]
    [InlineData(250, 1, 2)]
    [InlineData(350, 50, 4)]
    [InlineData(350, 1, 4)]
    [InlineData(350, 51, 3)]
    [InlineData(350, 9999, 3)]
    [InlineData(400, 9999, 4)]
    [InlineData(100000, 9999, 4)]
    // Above every record's range: the record below the top, and the place decides the top league.
    [InlineData(100001, 9999, 3)]
    [InlineData(100001, 51, 3)]
    [InlineData(100001, 50, 4)]
    [InlineData(int.MaxValue, 9999, 3)]
    public void GetLeagueByRatingTakesTheFirstRecordReachingTheRating(int rating, int place, int expectedIndex)
    {
        Assert.Equal(expectedIndex, _config.GetLeagueByRating(rating, place).Index);
    }

    [Theory]
    [InlineData(0, 1, 0, false, false)]
    [InlineData(2, 3, 1, false, false)]
    [InlineData(3, 4, 2, true, false)]
    [InlineData(4, 4, 3, true, true)]
    public void NeighboursStayOnTheLadder(int index, int next, int previous, bool lastTwo, bool last)
    {
        var league = _config.GetByIndex(index);

        Assert.Equal(next, _config.GetNext(league).Index);
        Assert.Equal(previous, _config.GetPrevious(league).Index);
        Assert.Equal(lastTwo, _config.IsLastTwoLeagues(league));
        Assert.Equal(last, _config.IsLastLeague(league));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 4)]
    public void GetByIndexHoldsAStrayIndexToTheLadder(int index, int expected)
    {
        Assert.Equal(expected, _config.GetByIndex(index).Index);
    }

    [Theory]
    // below the range of the first record: stays there
    [InlineData(0, -10, 0, 0)]
    // inside the range: the league itself, then the next one
    [InlineData(1, 150, 1, 2)]
    [InlineData(4, 500, 4, 4)]
    // below the range: one step down, the league itself to win back
    [InlineData(1, 50, 0, 1)]
    // above the range: one step up, even after a long jump
    [InlineData(1, 250, 2, 3)]
    [InlineData(2, 9999, 3, 4)]
    // above the second-to-last record: the top league, and nothing higher
    [InlineData(3, 400, 4, 4)]
    // out of the top league: two records below it, with the one below it next
    [InlineData(4, 299, 2, 3)]
    public void GetLeaguesAfterGameMovesAtMostOneStep(int fromIndex, int newRating, int current, int next)
    {
        var leagues = _config.GetLeaguesAfterGame(_config.GetByIndex(fromIndex), newRating);

        Assert.Equal(current, leagues.Current.Index);
        Assert.Equal(next, leagues.Next?.Index);
    }

    [Fact]
    public void DroppingOutOfTheTopOfATwoRecordTableLandsOnTheFirstRecord()
    {
        var config = new RankedConfig([LeagueTable.League(0, 0, 0, 99), LeagueTable.League(5, 0, 100, 199)]);

        var leagues = config.GetLeaguesAfterGame(config.GetByIndex(1), 50);

        Assert.Equal(0, leagues.Current.Index);
        Assert.Equal(0, leagues.Next?.Index);
    }

    [Fact]
    public void BuildingTheLadderNumbersItsRecords()
    {
        var first = LeagueTable.League(0, 0, 0, 99);
        var second = LeagueTable.League(0, 1, 100, 199);
        first.Index = 7;
        second.Index = 7;

        var config = new RankedConfig([first, second]);

        Assert.Equal([0, 1], config.Leagues.Select(l => l.Index));
    }
}
