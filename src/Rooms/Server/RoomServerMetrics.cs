using System.Diagnostics.Metrics;

namespace Rooms.Server;

/// <summary>
/// The room server's metrics (meter "DovraBirds.RoomServer"), read from its workers' own counters when an exporter
/// asks: rooms, players and connections now; messages received and sent, and datagrams refused by reason, since the start.
/// </summary>
public sealed class RoomServerMetrics : IDisposable
{
    public const string MeterName = "DovraBirds.RoomServer";

    private readonly Meter _meter = new(MeterName);

    public RoomServerMetrics(IReadOnlyList<RoomServerHost> workers)
    {
        ArgumentNullException.ThrowIfNull(workers);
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

    public void Dispose() => _meter.Dispose();
}
