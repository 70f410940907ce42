/*
 * Plays a short game over real UDP and checks that the server's metrics report it. MetricsReader
 * subscribes to the instruments of one RoomServerMetrics and keeps the latest value of each, so
 * the test can read them by name. It has to be created after the metrics object it listens to. The
 * clients first meet in a room, then send state until it is relayed and counted, and the readings
 * are compared while all three are still connected.
 */
using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Net;
using System.Numerics;
using Rooms.Client;
using Rooms.Server;
using Rooms.Transport;

namespace Rooms.Tests;

/// <summary>The room server's metrics as an exporter reads them, while real UDP clients play in a room.</summary>
public sealed class RoomServerMetricsTests
{
    [Fact]
    public void Rooms_players_traffic_and_relay_time_are_measured()
    {
        using var cluster = RoomServerCluster.StartUdp(IPAddress.Loopback, 0, workers: 2);
        using var metrics = new RoomServerMetrics(cluster.Workers);
        using var reader = new MetricsReader(metrics);
        var clients = Enumerable.Range(0, 3).Select(i => UdpGuests.New(cluster.Port, "m" + i)).ToList();
        try
        {
            foreach (var client in clients)
            {
                client.Connected += () => client.JoinRandomOrCreateRoom(null, new RoomOptions { MaxPlayers = 3 });
                client.Connect();
            }

            Assert.True(UdpGuests.Pump(clients, () => clients.All(c => c.InRoom && c.CurrentRoom!.PlayerCount == 3), 20), "the three did not meet in a room");
            var bird = clients[0].Instantiate("Bird", Vector3.Zero, Quaternion.Identity)!;
            var seen = 0;
            clients[1].StateReceived += (_, _) => seen++;
            // The condition itself sends a state on each check, so sending goes on until five have
            // arrived and a lost datagram does not stall the test.
            Assert.True(UdpGuests.Pump(clients, () =>
            {
                clients[0].SendState(bird, [Vector2.One]);
                return seen >= 5;
            }, 10));

            // A baseline taken during play, so the next wait shows that the counter moves between
            // two readings and is not merely above zero.
            var before = reader.Read("dovra.rooms.messages.received");
            Assert.True(UdpGuests.Pump(clients, () =>
            {
                clients[0].SendState(bird, [Vector2.One]);
                return reader.Read("dovra.rooms.messages.received") > before;
            }, 10), "the received messages did not move");

            Assert.Equal(1, reader.Read("dovra.rooms.open"));
            Assert.Equal(3, reader.Read("dovra.rooms.players"));
            Assert.True(reader.Read("dovra.rooms.messages.sent") > 0);
            Assert.True(reader.Read("dovra.rooms.received") > 0);
            Assert.True(reader.Read("dovra.rooms.sent") > 0);
            Assert.True(reader.Recorded("dovra.rooms.relay.duration") > 0, "no relay time recorded");
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    /// <summary>Reads one metrics object's instruments the way an exporter does: observable ones when asked.</summary>
    private sealed class MetricsReader : IDisposable
    {
        private readonly MeterListener _listener = new();
        /// <summary>
        /// Keyed by instrument name and "reason" tag. Other tags are not part of the key, so
        /// measurements that differ only in those replace one another.
        /// </summary>
        private readonly Dictionary<(string, string?), double> _values = [];
        private readonly Lock _gate = new();
        /// <summary>
        /// Counted with Interlocked because a MeterListener callback runs on whichever thread
        /// records the measurement.
        /// </summary>
        private long _recorded;

        public MetricsReader(RoomServerMetrics metrics)
        {
            // Set before Start, which announces the instruments that already exist. The meter name
            // alone would also match another RoomServerMetrics in the same process, hence the Owns
            // check.
            _listener.InstrumentPublished = (instrument, listener) =>
            {
                if (instrument.Meter.Name == RoomServerMetrics.MeterName && metrics.Owns(instrument))
                {
                    listener.EnableMeasurementEvents(instrument);
                }
            };
            _listener.SetMeasurementEventCallback<long>((instrument, value, tags, _) => Store(instrument.Name, tags, value));
            _listener.SetMeasurementEventCallback<int>((instrument, value, tags, _) => Store(instrument.Name, tags, value));
            // Counts double measurements and drops their values, which is why Recorded answers for
            // the relay duration and returns 0 for other names.
            _listener.SetMeasurementEventCallback<double>((instrument, _, _, _) => Interlocked.Increment(ref _recorded));
            _listener.Start();
        }

        /// <summary>
        /// Asks the observable instruments to report, which fills the table before this call looks
        /// into it. A name or reason that was not reported reads as 0, so a misspelt name looks
        /// like an idle instrument.
        /// </summary>
        public double Read(string name, string? reason = null)
        {
            _listener.RecordObservableInstruments();
            lock (_gate)
            {
                return _values.GetValueOrDefault((name, reason));
            }
        }

        public long Recorded(string name) => name == "dovra.rooms.relay.duration" ? Interlocked.Read(ref _recorded) : 0;

        public void Dispose() => _listener.Dispose();

        private void Store(string name, ReadOnlySpan<KeyValuePair<string, object?>> tags, double value)
        {
            string? reason = null;
            foreach (var tag in tags)
            {
                if (tag.Key == "reason")
                {
                    reason = tag.Value as string;
                }
            }

            lock (_gate)
            {
                // Replaces the old value instead of adding to it. This suits observable
                // instruments, which report a current total; an ordinary counter reports
                // increments and would show just its last one.
                _values[(name, reason)] = value;
            }
        }
    }
}
