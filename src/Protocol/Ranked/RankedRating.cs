using Ranked;

namespace Protocol.Ranked;

/// <summary>
/// The rating arithmetic of ranked matches: what a finished match is worth in a league. The game's end screen
/// previews it and the game server books it, so both reckon with this one rule.
/// </summary>
public static class RankedRating
{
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
