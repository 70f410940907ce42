namespace Ranked;

/// <summary>
/// The league ladder, lowest league first. The last record is the top league, held by the best
/// <see cref="LastLeaguePlayerCount"/> leaderboard places; the record before it is the highest
/// league reachable by rating alone.
/// </summary>
public sealed class RankedConfig
{
    /// <summary>Leaderboard places that hold the top league.</summary>
    public const int LastLeaguePlayerCount = 50;

    private readonly RankedLeague[] _leagues;

    /// <summary>Builds the ladder; each record's <see cref="RankedLeague.Index"/> becomes its position.</summary>
    public RankedConfig(IReadOnlyList<RankedLeague> leagues)
    {
        ArgumentNullException.ThrowIfNull(leagues);
        if (leagues.Count == 0)
        {
            throw new ArgumentException("A league table needs at least one record.", nameof(leagues));
        }

        _leagues = new RankedLeague[leagues.Count];
        for (var i = 0; i < leagues.Count; i++)
        {
            var league = leagues[i] ?? throw new ArgumentException($"League record {i} is missing.", nameof(leagues));
            league.Index = i;
            _leagues[i] = league;
        }
    }

    public int Count => _leagues.Length;

    public IReadOnlyList<RankedLeague> Leagues => _leagues;

    private RankedLeague First => _leagues[0];

    private RankedLeague Last => _leagues[^1];

    /// <summary>
    /// The league for a rating and a leaderboard place: the first record whose
    /// <see cref="RankedLeague.MaxRate"/> reaches the rating. A rating above the whole ladder
    /// takes the record below the top: the top league is held by place alone, so a high rating
    /// without one of the best places never reaches it. The second-to-last record turns into the
    /// top league for the best <see cref="LastLeaguePlayerCount"/> places.
    /// </summary>
    public RankedLeague GetLeagueByRating(int rating, int place)
    {
        var taken = Array.Find(_leagues, l => l.MaxRate >= rating) ?? (_leagues.Length >= 2 ? _leagues[^2] : Last);
        if (place <= LastLeaguePlayerCount && taken.Index == _leagues.Length - 2)
        {
            return Last;
        }

        return taken;
    }

    /// <summary>True for the last and the second-to-last record.</summary>
    public bool IsLastTwoLeagues(RankedLeague league) => PositionOf(league) >= _leagues.Length - 2;

    public bool IsLastLeague(RankedLeague league) => PositionOf(league) == _leagues.Length - 1;

    /// <summary>The record after <paramref name="league"/>, or the league itself at the top.</summary>
    public RankedLeague GetNext(RankedLeague league) => GetByIndex(PositionOf(league) + 1);

    /// <summary>The record before <paramref name="league"/>, or the first record at the bottom.</summary>
    public RankedLeague GetPrevious(RankedLeague league) => GetByIndex(PositionOf(league) - 1);

    /// <summary>The record at <paramref name="index"/>; an index outside the ladder gives its nearest end.</summary>
    public RankedLeague GetByIndex(int index) => _leagues[Math.Clamp(index, 0, _leagues.Length - 1)];

    /// <summary>
    /// Where a player stands after a match that took <paramref name="league"/> to
    /// <paramref name="newRating"/>: one step down below its range, one step up above it.
    /// </summary>
    public CurrentAndNextLeagues GetLeaguesAfterGame(RankedLeague league, int newRating)
    {
        ArgumentNullException.ThrowIfNull(league);
        var position = PositionOf(league);
        var own = _leagues[position];
        if (newRating < own.MinRate)
        {
            if (position == _leagues.Length - 1)
            {
                // The top league sits over the best league reachable by rating alone; a player
                // who drops out of it lands below that one, with it as the league to win back.
                return new CurrentAndNextLeagues(GetByIndex(position - 2), GetByIndex(position - 1));
            }

            return new CurrentAndNextLeagues(GetPrevious(own), own);
        }

        if (newRating > own.MaxRate)
        {
            var current = GetNext(own);
            return new CurrentAndNextLeagues(current, GetNext(current));
        }

        return new CurrentAndNextLeagues(own, GetNext(own));
    }

    /// <summary>The position of a record of this table; a stray index is held to the ladder.</summary>
    private int PositionOf(RankedLeague league)
    {
        ArgumentNullException.ThrowIfNull(league);
        return Math.Clamp(league.Index, 0, _leagues.Length - 1);
    }
}
