using Ranked;
using TestSupport;

namespace Protocol.Tests.Ranked;

public class RankedConfigReaderTests
{
    [Fact]
    public void ReadsTheLadderInFileOrderAndNumbersItWhateverTheFileSays()
    {
        var json = $"[{LeagueTable.RecordJson(99, extra: ",\"Index\":5")},{LeagueTable.RecordJson(199)},"
            + $"{LeagueTable.RecordJson(299, extra: ",\"Index\":0,\"Comment\":\"ignored\"")}]";

        var config = RankedConfigReader.Parse(json);

        Assert.Equal([0, 1, 2], config.Leagues.Select(l => l.Index));
        Assert.Equal([99, 199, 299], config.Leagues.Select(l => l.MaxRate));
        var first = config.GetByIndex(0);
        Assert.Equal([30, 20, 10, 0], first.PlacePrize);
        Assert.Equal([50, 30, 10, 0], first.PlaceTaxReduction);
        Assert.Equal((2, 15, 0), (first.ScoreMultiplier, first.BaseTax, first.MinRate));
    }

    public static TheoryData<string?, string> Malformed => new()
    {
        { null, "empty" },
        { "  ", "empty" },
        { "{}", "not a JSON array" },
        { "null", "not a JSON array" },
        { "[", "not a JSON array" },
        { "[1,2]", "not a JSON array" },
        { $"[{LeagueTable.RecordJson(99)}]", "at least two records" },
        { "[]", "at least two records" },
        { $"[{LeagueTable.RecordJson(99)},null]", "record 1 is null" },
        { $"[{LeagueTable.RecordJson(99)},{LeagueTable.RecordJson(199).Replace("\"BaseTax\":15,", "")}]", "BaseTax" },
        { $"[{LeagueTable.RecordJson(99)},{LeagueTable.RecordJson(199).Replace("15", "1.5")}]", "not a JSON array" },
        { $"[{LeagueTable.RecordJson(99)},{LeagueTable.RecordJson(199).Replace("15", "\"15\"")}]", "not a JSON array" },
        { $"[{LeagueTable.RecordJson(99)},{LeagueTable.RecordJson(199, "[30,20,10]")}]", "record 1: PlacePrize needs an entry for each of the 4 places, found 3" },
        { $"[{LeagueTable.RecordJson(99, "null")},{LeagueTable.RecordJson(199)}]", "record 0: PlacePrize" },
        { $"[{LeagueTable.RecordJson(199)},{LeagueTable.RecordJson(199)}]", "MaxRate 199 does not grow" },
        { $"[{LeagueTable.RecordJson(199)},{LeagueTable.RecordJson(99)}]", "MaxRate 99 does not grow" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void RefusesAMalformedTableWithAClearError(string? json, string expected)
    {
        var error = Assert.Throws<FormatException>(() => RankedConfigReader.Parse(json));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "is not in the content")]
    [InlineData("[]", "refused: League table needs at least two records")]
    [InlineData("{", "refused: League table is not a JSON array")]
    public async Task ALoadThatFailsIsReportedAndPublishesNothing(string? text, string expected)
    {
        RankedConfig? published = null;
        var errors = new List<string>();

        var loaded = await RankedConfigReader.LoadAsync(
            "config_leagues.json", () => Task.FromResult(text), c => published = c, errors.Add);

        Assert.False(loaded);
        Assert.Null(published);
        var error = Assert.Single(errors);
        Assert.StartsWith("League table \"config_leagues.json\" ", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnUnreadableFileIsReported()
    {
        var errors = new List<string>();

        var loaded = await RankedConfigReader.LoadAsync(
            "config_leagues.json", () => throw new IOException("disk gone"), _ => Assert.Fail("published"), errors.Add);

        Assert.False(loaded);
        Assert.Contains("could not be read: disk gone", Assert.Single(errors), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AGoodTableIsPublished()
    {
        RankedConfig? published = null;
        var json = $"[{LeagueTable.RecordJson(99)},{LeagueTable.RecordJson(199)}]";

        var loaded = await RankedConfigReader.LoadAsync(
            "config_leagues.json", () => Task.FromResult<string?>(json), c => published = c, _ => Assert.Fail("error"));

        Assert.True(loaded);
        Assert.Equal(1, Assert.IsType<RankedConfig>(published).GetLeagueByRating(150, 9999).Index);
    }
}
