using Engine;
using Game.Ranked;
using Protocol.Ranked;

namespace Ranked;

/// <summary>
/// League lookups and the rating arithmetic of ranked matches for the running client: the table belongs to the
/// client (<see cref="RankedServiceState"/>), the arithmetic is the shared <see cref="RankedRating"/>.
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
    public static RankedServiceState State => App.Current.Services.Get<RankedServiceState>();

    /// <summary>What a match finished at <paramref name="place"/> with <paramref name="score"/> is worth in <paramref name="league"/>.</summary>
    public static MmrData GetMmrData(RankedLeague league, int place, int score) => RankedRating.GetMmrData(league, place, score);
}
