using Ranked;

namespace Game.Ranked;

/// <summary>
/// One client's league table: published once by the loader, awaited by every lookup.
/// <see cref="RankedService"/> reaches the running client's instance.
/// </summary>
public sealed class RankedServiceState
{
    private readonly TaskCompletionSource<RankedConfig> _configReady =
        new(TaskCreationOptions.RunContinuationsAsynchronously);

    private RankedConfig? _published;

    /// <summary>True once a table has been published.</summary>
    public bool HasConfig => _published is not null;

    /// <summary>Publishes the loaded table; only the first call has an effect.</summary>
    /// <returns>True when this call published the table.</returns>
    public bool SetConfig(RankedConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (_published is not null)
        {
            return false;
        }

        _published = config;
        _configReady.SetResult(config);
        return true;
    }

    /// <summary>Completes once a table has been published.</summary>
    public Task<RankedConfig> WhenConfigReady() => _configReady.Task;

    /// <summary>The league for a rating and leaderboard place, once the table is there.</summary>
    public async Task<RankedLeague> GetLeagueByRating(int rating, int place)
    {
        var config = await _configReady.Task.ConfigureAwait(true);
        return config.GetLeagueByRating(rating, place);
    }

    public CurrentAndNextLeagues GetLeaguesAfterGame(RankedLeague league, int newRating) =>
        Current.GetLeaguesAfterGame(league, newRating);

    public bool IsLastTwoLeagues(RankedLeague league) => Current.IsLastTwoLeagues(league);

    /// <summary>
    /// The table the lookups answer from. A caller holding a league record got it from a lookup,
    /// so the table is there; asking before it arrived is a programming error.
    /// </summary>
    private RankedConfig Current =>
        _published ?? throw new InvalidOperationException("The league table has not been loaded yet.");
}
