using Ranked;

namespace Protocol.Tests.Ranked;

public class RankedLeagueTests
{
    [Theory]
    [InlineData(2, 2, "Owl Sergeant III")]
    [InlineData(0, 0, "Pigeon Recruit V")]
    [InlineData(1, 1, "Bluebird Tactician IV")]
    [InlineData(3, 3, "Hawk Captain II")]
    [InlineData(4, 4, "Eagle General I")]
    [InlineData(5, 0, "Mythical Phoenix")]
    [InlineData(5, 4, "Mythical Phoenix")]
    [InlineData(6, 2, "Mythical Phoenix")]
    [InlineData(7, 2, "")]
    public void GetNameJoinsLeagueAndNumeralUpToLeagueFour(int league, int subleague, string expected)
    {
        var record = new RankedLeague { League = league, Subleague = subleague };

        Assert.Equal(expected, record.GetName());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(int.MaxValue)]
    public void NumbersOutsideTheTablesHaveEmptyNames(int number)
    {
        Assert.Equal(string.Empty, RankedLeague.MapLeagueToName(number));
        Assert.Equal(string.Empty, RankedLeague.MapSubLeagueToRomanNumber(number is 7 ? 5 : number));
    }
}
