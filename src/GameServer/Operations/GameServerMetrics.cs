using System.Diagnostics.Metrics;

namespace GameServer.Operations;

/// <summary>
/// The game server's own metrics (meter "DovraBirds.GameServer"), beside ASP.NET Core's requests by route and status:
/// sign-ins by road and outcome, match results by outcome, and how far the chain follower is behind the chain.
/// </summary>
public sealed class GameServerMetrics : IDisposable
{
    public const string MeterName = "DovraBirds.GameServer";

    private readonly Counter<long> _signIns;
    private readonly Counter<long> _results;

    public GameServerMetrics()
    {
        _signIns = Meter.CreateCounter<long>("dovra.signins", "{sign-in}", "sign-ins: road game (a wallet at the game) or room (a player at a room server), and the outcome");
        _results = Meter.CreateCounter<long>("dovra.match.results", "{result}", "match results sent by room servers, recorded or not");
    }

    public Meter Meter { get; } = new(MeterName);

    /// <summary>A sign-in on <paramref name="road"/> ("game", "room") with <paramref name="outcome"/> ("signed_in", "new_player", "guest", "refused").</summary>
    public void SignIn(string road, string outcome) =>
        _signIns.Add(1, new KeyValuePair<string, object?>("road", road), new KeyValuePair<string, object?>("outcome", outcome));

    public void Result(bool recorded) =>
        _results.Add(1, new KeyValuePair<string, object?>("outcome", recorded ? "recorded" : "not_recorded"));

    /// <summary>Reports the follower's lag behind the chain's head (0 before it knows the head or where it stands) and the blocks it applied.</summary>
    public void Follow(Chain.ChainFollower follower)
    {
        ArgumentNullException.ThrowIfNull(follower);
        Meter.CreateObservableGauge("dovra.chain.follower.lag", () => follower.Head < 0 || follower.NextBlock < 0 ? 0 : Math.Max(0, follower.Head - follower.NextBlock + 1), "{block}", "blocks the chain follower is behind the head");
        Meter.CreateObservableCounter("dovra.chain.follower.applied", () => follower.Applied, "{block}", "blocks the chain follower has applied");
    }

    public void Dispose() => Meter.Dispose();
}
