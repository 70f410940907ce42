using System.Diagnostics.Metrics;

namespace Rooms.Server;

/// <summary>
/// The room server's metrics (meter "DovraBirds.RoomServer"), read from its workers' own counters when an exporter
/// asks: rooms, players and connections now; messages and bytes received and sent, and datagrams refused by reason,
/// since the start; the time messages wait inside the server before they are relayed.
/// </summary>
public sealed class RoomServerMetrics : IDisposable
{
    public const string MeterName = "DovraBirds.RoomServer";

    private readonly Meter _meter = new(MeterName);
    private readonly IReadOnlyList<RoomServerHost> _workers;

    public RoomServerMetrics(IReadOnlyList<RoomServerHost> workers)
    {
        ArgumentNullException.ThrowIfNull(workers);
        var relay = _meter.CreateHistogram<double>("dovra.rooms.relay.duration", "ms", "time from a tick's receiving to its sending, for ticks that relayed messages",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.05, 0.1, 0.25, 0.5, 1, 2, 5, 10, 25, 50, 100] });
        foreach (var worker in workers)
        {
            worker.Server.RelayTimed = relay.Record;
        }

        _workers = workers;
        _meter.CreateObservableCounter("dovra.rooms.received", () => workers.Sum(w => w.BytesReceived), "By", "UDP bytes received");
        _meter.CreateObservableCounter("dovra.rooms.sent", () => workers.Sum(w => w.BytesSent), "By", "UDP bytes sent");
        _meter.CreateObservableGauge("dovra.rooms.open", () => workers.Sum(w => w.Server.RoomCount), "{room}", "rooms open");
        _meter.CreateObservableGauge("dovra.rooms.players", () => workers.Sum(w => w.Server.PlayerCount), "{player}", "players in rooms");
        _meter.CreateObservableGauge("dovra.rooms.connections", () => workers.Sum(w => w.Server.ConnectionCount), "{connection}", "client connections");
        _meter.CreateObservableCounter("dovra.rooms.messages.received", () => workers.Sum(w => w.Server.MessagesIn), "{message}", "client messages received");
        _meter.CreateObservableCounter("dovra.rooms.messages.sent", () => workers.Sum(w => w.Server.MessagesOut), "{message}", "messages sent (one per receiver)");
        _meter.CreateObservableCounter("dovra.rooms.datagrams.refused", () => new[]
        {
            new Measurement<long>(workers.Sum(w => w.RejectedDatagrams), new KeyValuePair<string, object?>("reason", "bad_tag")),
            new Measurement<long>(workers.Sum(w => w.BusyRefusals), new KeyValuePair<string, object?>("reason", "busy")),
        }, "{datagram}", "datagrams refused, by reason");
    }

    /// <summary>Whether <paramref name="instrument"/> is one of these metrics (several servers may run in one process).</summary>
    public bool Owns(Instrument instrument) => instrument?.Meter == _meter;

    public void Dispose()
    {
        foreach (var worker in _workers)
        {
            worker.Server.RelayTimed = null;
        }

        _meter.Dispose();
    }
}
