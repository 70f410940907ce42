using Ranked;

namespace TestSupport;

/// <summary>Small ladders for the league tests.</summary>
internal static class LeagueTable
{
    /// <summary>
    /// Five records: 0..99, 100..199, 200..299, 300..399 (best by rating alone) and the top league
    /// 300..100000.
    /// </summary>
    public static RankedConfig Five() => new(
    [
        League(0, 0, 0, 99),
        League(0, 1, 100, 199),
        League(1, 0, 200, 299),
        League(4, 4, 300, 399),
        League(5, 0, 300, 100000),
    ]);

    public static RankedLeague League(int league, int subleague, int minRate, int maxRate) => new()
    {
        League = league,
        Subleague = subleague,
        MinRate = minRate,
        MaxRate = maxRate,
        BaseTax = 10,
        ScoreMultiplier = 1,
        PlacePrize = [30, 20, 10, 0],
        PlaceTaxReduction = [100, 50, 25, 0],
    };

    /// <summary>One league record as the table file writes it.</summary>
    public static string RecordJson(int maxRate, string placePrize = "[30,20,10,0]", string extra = "") =>
        $$"""
        {"League":0,"Subleague":0,"PlacePrize":{{placePrize}},"PlaceTaxReduction":[50,30,10,0],
         "ScoreMultiplier":2,"BaseTax":15,"MinRate":{{maxRate - 99}},"MaxRate":{{maxRate}}{{extra}}}
        """;
}
