/*
 * Checks the league table that LeagueTable writes as JSON: its form, an unbroken ladder of
 * ratings, and prizes that reward better places. Each test parses the table afresh through Rows.
 * Lookup repeats the rule for choosing a row, so the last theory can test the boundaries against
 * the real table.
 */
using System.Text.Json;
using ContentBuilder.Data;

namespace ContentBuilder.Tests;

public class LeagueTableTests
{

    private static List<JsonElement> Rows()
    {
        using var doc = JsonDocument.Parse(LeagueTable.Json());
        // The elements point into the document, which is disposed on return, so each is cloned to
        // outlive it.
        return doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
    }

    private static int Int(JsonElement e, string name) => e.GetProperty(name).GetInt32();

    /// <summary>The lookup the game performs: first record whose MaxRate reaches the rating; top 50 lifts into the last.</summary>
    private static int Lookup(List<JsonElement> rows, int rating, int place)
    {
        var index = rows.FindIndex(r => Int(r, "MaxRate") >= rating);
        // No row reaches a rating above the last MaxRate, and FindIndex then gives -1. The lookup
        // falls back to the first row, as the int.MaxValue case expects.
        if (index < 0)
        {
            index = 0;
        }

        // Place matters only for a rating that lands in the second to last row: 50000 at place 50
        // moves to the last row, and at place 51 it stays.
        return place <= 50 && index == rows.Count - 2 ? rows.Count - 1 : index;
    }

    [Fact]
    public void TableHasTheStatedForm()
    {
        var rows = Rows();
        Assert.True(rows.Count >= 2);
        foreach (var r in rows)
        {
            Assert.InRange(Int(r, "League"), 0, 6);
            Assert.InRange(Int(r, "Subleague"), 0, 4);
            Assert.Equal(4, r.GetProperty("PlacePrize").GetArrayLength());
            Assert.Equal(4, r.GetProperty("PlaceTaxReduction").GetArrayLength());
            Assert.All(r.GetProperty("PlaceTaxReduction").EnumerateArray(), v => Assert.InRange(v.GetInt32(), 0, 100));
            Assert.True(Int(r, "MinRate") <= Int(r, "MaxRate"));
        }

        for (var i = 1; i < rows.Count; i++)
        {
            // Lookup stops at the first row that reaches the rating, so a row whose MaxRate did
            // not rise could never be chosen by rating.
            Assert.True(Int(rows[i], "MaxRate") > Int(rows[i - 1], "MaxRate"), "MaxRate must grow along the ladder");
        }
    }

    [Fact]
    public void LadderClimbsThroughEveryLeagueAndSubLeagueWithoutGaps()
    {
        var rows = Rows();
        // The last row is left out because place decides who enters it, not the next step in
        // rating.
        var ladder = rows.Take(rows.Count - 1).ToList();
        Assert.Equal(0, Int(ladder[0], "MinRate"));
        for (var i = 1; i < ladder.Count; i++)
        {
            Assert.Equal(Int(ladder[i - 1], "MaxRate") + 1, Int(ladder[i], "MinRate"));
            // Five sub-leagues per league turn the pair into one step number: league 1, sub-league
            // 4 is 9, and league 2, sub-league 0 is 10.
            var previous = (Int(ladder[i - 1], "League") * 5) + Int(ladder[i - 1], "Subleague");
            Assert.Equal(previous + 1, (Int(ladder[i], "League") * 5) + Int(ladder[i], "Subleague"));
            Assert.True(Int(ladder[i], "BaseTax") >= Int(ladder[i - 1], "BaseTax"), "entry cost never falls as players climb");
        }

        Assert.Equal(5, Int(rows[^1], "League"));
        Assert.Equal(4, Int(rows[^2], "League"));
        Assert.Equal(4, Int(rows[^2], "Subleague"));
    }

    [Fact]
    public void BetterPlacesAlwaysPayOff()
    {
        foreach (var r in Rows())
        {
            var prize = r.GetProperty("PlacePrize").EnumerateArray().Select(v => v.GetInt32()).ToArray();
            var reduction = r.GetProperty("PlaceTaxReduction").EnumerateArray().Select(v => v.GetInt32()).ToArray();
            var tax = Int(r, "BaseTax");
            // Net is the prize less the tax still due after the reduction. With a prize of 20, a
            // tax of 50 and a reduction of 30, that is 20 - 50 * 70 / 100 = -15. The division is
            // on integers and drops the fraction.
            var net = Enumerable.Range(0, 4).Select(p => prize[p] - (tax * (100 - reduction[p]) / 100)).ToArray();
            Assert.True(net[0] > 0, "a win gains rating even with no score");
            Assert.True(net[3] < 0, "last place costs rating");
            // Sorting must change nothing, so a better place never nets less than a worse one;
            // equal values pass.
            Assert.Equal(net.OrderDescending(), net);
        }
    }

    [Theory]
    [InlineData(0, 9999, 0)]
    [InlineData(-12, 9999, 0)]
    [InlineData(50000, 51, -2)]
    [InlineData(50000, 50, -1)]
    [InlineData(int.MaxValue, 9999, 0)]
    public void LookupsLandWhereTheLadderSays(int rating, int place, int expectedFromEnd)
    {
        var rows = Rows();
        // A negative number counts back from the end, so the cases hold whatever the length of the
        // table: -1 is the last row.
        var expected = expectedFromEnd < 0 ? rows.Count + expectedFromEnd : expectedFromEnd;
        Assert.Equal(expected, Lookup(rows, rating, place));
    }
}
