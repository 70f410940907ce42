using Engine;

namespace Ranked;

/// <summary>
/// League lookups and the rating arithmetic of ranked matches. The table belongs to the running
/// client (<see cref="RankedServiceState"/>).
/// </summary>
public static class RankedService
{
    /// <summary>Publishes the loaded table; only the first call has an effect.</summary>
    public static void SetConfig(RankedConfig config) => State.SetConfig(config);

    /// <summary>The league for a rating and leaderboard place; waits until the table is there.</summary>
    public static Task<RankedLeague> GetLeagueByRating(int rating, int place) => State.GetLeagueByRating(rating, place);

    public static CurrentAndNextLeagues GetLeaguesAfterGame(RankedLeague league, int newRating) =>
        State.GetLeaguesAfterGame(league, newRating);

    public static bool IsLastTwoLeagues(RankedLeague league) => State.IsLastTwoLeagues(league);

    /// <summary>The running client's league table.</summary>
    public static RankedServiceState State => For(App.Current);

    /// <summary>The league table of <paramref name="app"/>, made on first use.</summary>
    public static RankedServiceState For(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.Services.Get(() => new RankedServiceState());
    }

    /// <summary>
    /// What a match finished at <paramref name="place"/> (counted from 1) with
    /// <paramref name="score"/> is worth in <paramref name="league"/>. A place beyond the league's
    /// place arrays counts as the last place they hold, a place below 1 as the first.
    /// </summary>
    public static MmrData GetMmrData(RankedLeague league, int place, int score)
    {
        ArgumentNullException.ThrowIfNull(league);
        var placeTaxReduction = AtPlace(league.PlaceTaxReduction, place);
        var entryCost = league.BaseTax * (100 - placeTaxReduction) / 100;
        var placePrize = AtPlace(league.PlacePrize, place);
        var scorePoints = score * league.ScoreMultiplier;
        return new MmrData(
            EntryCost: entryCost,
            PlacePrize: placePrize,
            PlaceTaxReduction: placeTaxReduction,
            PointsDifference: scorePoints + placePrize - entryCost,
            ScorePoints: scorePoints);
    }

    private static int AtPlace(int[]? byPlace, int place) =>
        byPlace is { Length: > 0 } ? byPlace[Math.Clamp(place, 1, byPlace.Length) - 1] : 0;
}
