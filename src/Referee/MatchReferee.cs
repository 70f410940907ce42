using System.Collections.Concurrent;
using Rooms.Server;

namespace Referee;

/// <summary>
/// The referee of every match on a room server: each room made gets its own <see cref="RefereedMatch"/>. Every flag
/// raised is kept (and logged) so that tests and operators see them; the measurements show how close honest play
/// came to each tolerance.
/// </summary>
public sealed class MatchReferee : IRoomHook
{
    private readonly Action<string>? _log;
    private readonly ConcurrentQueue<RefereeFlag> _flags = new();

    public MatchReferee(RefereeTolerances? tolerances = null, Action<string>? log = null)
    {
        Tolerances = tolerances ?? new RefereeTolerances();
        _log = log;
    }

    public RefereeTolerances Tolerances { get; }

    public RefereeMeasurements Measurements { get; } = new();

    /// <summary>Every flag raised so far, in order (at most the last 10,000).</summary>
    public IReadOnlyCollection<RefereeFlag> Flags => _flags;

    public IRoomWatch? RoomCreated(HookedRoom room) => new RefereedMatch(room, this);

    internal void Raise(RefereeFlag flag)
    {
        _flags.Enqueue(flag);
        while (_flags.Count > 10_000 && _flags.TryDequeue(out _))
        {
        }

        _log?.Invoke($"referee: room {flag.Room} actor {flag.Actor} ({flag.UserId}) flagged for {flag}");
    }
}
