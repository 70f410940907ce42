using System.Diagnostics.Metrics;

namespace GameServer.Operations;

/// <summary>
/// The game server's own metrics (meter "DovraBirds.GameServer"), beside ASP.NET Core's requests by route and status:
/// how many blocks the chain follower is behind the chain's head, and the last block it has applied.
/// </summary>
public sealed class GameServerMetrics : IDisposable
{
    public const string MeterName = "DovraBirds.GameServer";

    private readonly Meter _meter = new(MeterName);

    public GameServerMetrics(Chain.ChainFollower follower)
    {
        ArgumentNullException.ThrowIfNull(follower);
        _meter.CreateObservableGauge("dovra.chain.follower.lag", () => follower.Head == 0 ? 0 : Math.Max(0, follower.Head - follower.NextBlock + 1), "{block}", "blocks the chain follower is behind the head");
        _meter.CreateObservableCounter("dovra.chain.follower.applied", () => follower.Applied, "{block}", "blocks the chain follower has applied");
    }

    public void Dispose() => _meter.Dispose();
}
