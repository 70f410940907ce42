/*
 * Checks delay, jitter, loss and ordering in LoopbackNetwork on a ManualClock, so no test waits in
 * real time and a seed makes the losses repeatable. The tests advance the clock and then poll;
 * whatever is due reaches the handler passed to Poll. RecordingServer turns two-byte payloads back
 * into the numbers sent, so loss and order can be read from plain integer lists.
 */
using Rooms.Transport;

namespace Rooms.Tests;

public sealed class LoopbackNetworkTests
{
    [Fact]
    public void Reliable_messages_are_delayed_never_lost_and_keep_their_order_while_unreliable_ones_may_be_lost_but_never_reordered()
    {
        var clock = new ManualClock();
        // Sends are 1 ms apart while the jitter is 40 ms, so delays alone would often let a later
        // message overtake an earlier one. That is what puts the ordering to the test.
        var network = new LoopbackNetwork(clock, new LoopbackSettings { LatencyMs = 30, JitterMs = 40, Loss = 0.5, Seed = 11 });
        var server = network.Listen();
        var serverSide = new RecordingServer();
        var client = network.CreateClient();
        var clientSide = new RecordingClient();
        client.Connect();
        // The cap of 200 steps, 0.2 s of virtual time, turns a handshake that never completes into
        // a failed assertion instead of an endless loop.
        for (var i = 0; i < 200 && !clientSide.Connected; i++)
        {
            clock.Advance(0.001);
            server.Poll(serverSide);
            client.Poll(clientSide);
        }

        Assert.True(clientSide.Connected);
        for (var i = 0; i < 500; i++)
        {
            // The index travels low byte first, since 500 values do not fit in one byte: 300 is
            // sent as 44 and 1 and read back as 44 + 1 * 256.
            client.Send([(byte)(i % 256), (byte)(i / 256)], DeliveryChannel.Reliable);
            client.Send([(byte)(i % 256), (byte)(i / 256)], DeliveryChannel.Unreliable);
            clock.Advance(0.001);
            server.Poll(serverSide);
        }

        // One second is far beyond latency plus jitter, so the messages still under way fall due
        // in this single poll.
        clock.Advance(1);
        server.Poll(serverSide);
        // Equality with the full range rules out loss, duplicates and reordering at once.
        Assert.Equal(Enumerable.Range(0, 500), serverSide.Reliable);
        // Half of 500 is about 250. The wide range avoids tying the test to exact draws, yet shows
        // that some packets were lost and some got through.
        Assert.InRange(serverSide.Unreliable.Count, 50, 400);
        // Comparing with a sorted copy allows gaps but no packet that arrives after a later one.
        Assert.Equal(serverSide.Unreliable.OrderBy(x => x), serverSide.Unreliable);
    }

    /// <summary>
    /// Without reordering all 500 packets must arrive. With it at least one must be missing, while
    /// the order check still holds, so an overtaken packet is expected to be dropped rather than
    /// delivered late.
    /// </summary>
    [Theory]
    [InlineData(0.0, 500, 500)]
    [InlineData(0.3, 100, 499)]
    public void Jitter_varies_the_delay_but_keeps_a_links_order_unless_packets_are_picked_to_reorder(double reorder, int least, int most)
    {
        var clock = new ManualClock();
        var network = new LoopbackNetwork(clock, new LoopbackSettings { LatencyMs = 50, JitterMs = 10, ReorderProbability = reorder, Seed = 4 });
        var server = network.Listen();
        var serverSide = new RecordingServer();
        var client = network.CreateClient();
        var clientSide = new RecordingClient();
        client.Connect();
        while (!clientSide.Connected)
        {
            clock.Advance(0.001);
            server.Poll(serverSide);
            client.Poll(clientSide);
        }

        var delays = new List<double>();
        var sentAt = new Dictionary<int, double>();
        for (var i = 0; i < 500; i++)
        {
            sentAt[i] = clock.Now;
            client.Send([(byte)(i % 256), (byte)(i / 256)], DeliveryChannel.Unreliable);
            var before = serverSide.Unreliable.Count;
            clock.Advance(0.001);
            server.Poll(serverSide);
            foreach (var value in serverSide.Unreliable.Skip(before))
            {
                // Arrival is seen only at a poll, so the measured delay is rounded up to the 1 ms
                // step: a packet due after 59.3 ms counts as 60 ms.
                delays.Add(clock.Now - sentAt[value]);
            }
        }

        // Another 100 ms drains packets still in flight. It goes in 1 ms steps because one big
        // jump would inflate their measured delays.
        for (var i = 0; i < 100; i++)
        {
            var before = serverSide.Unreliable.Count;
            clock.Advance(0.001);
            server.Poll(serverSide);
            foreach (var value in serverSide.Unreliable.Skip(before))
            {
                delays.Add(clock.Now - sentAt[value]);
            }
        }

        Assert.InRange(serverSide.Unreliable.Count, least, most);
        Assert.Equal(serverSide.Unreliable.OrderBy(x => x), serverSide.Unreliable);
        // A latency of 50 ms with 10 ms of jitter gives 40 to 60 ms, plus a little slack for
        // rounding and the polling step. The inner limits, 50 here and 55 below, prove that the
        // jitter really spreads the delays.
        Assert.InRange(delays.Min(), 0.039, 0.05);
        Assert.InRange(delays.Max(), 0.055, 0.062);
    }

    [Fact]
    public void Nothing_arrives_before_the_latency_has_passed()
    {
        var clock = new ManualClock();
        var network = new LoopbackNetwork(clock, new LoopbackSettings { LatencyMs = 50 });
        var server = network.Listen();
        var serverSide = new RecordingServer();
        network.CreateClient().Connect();
        clock.Advance(0.049);
        server.Poll(serverSide);
        Assert.Equal(0, serverSide.Connections);
        // This brings the total to 51 ms, just past the 50 ms latency, where 49 ms was still too
        // early.
        clock.Advance(0.002);
        server.Poll(serverSide);
        Assert.Equal(1, serverSide.Connections);
    }

    [Fact]
    public void The_same_seed_replays_the_same_losses()
    {
        // Clock, network and handlers are made anew in each call, so two runs differ only by their
        // seed.
        static List<int> Run(int seed)
        {
            var clock = new ManualClock();
            var network = new LoopbackNetwork(clock, new LoopbackSettings { LatencyMs = 5, JitterMs = 10, Loss = 0.3, Seed = seed });
            var server = network.Listen();
            var serverSide = new RecordingServer();
            var client = network.CreateClient();
            var clientSide = new RecordingClient();
            client.Connect();
            while (!clientSide.Connected)
            {
                clock.Advance(0.001);
                server.Poll(serverSide);
                client.Poll(clientSide);
            }

            for (var i = 0; i < 100; i++)
            {
                client.Send([(byte)i, 0], DeliveryChannel.Unreliable);
                clock.Advance(0.002);
                server.Poll(serverSide);
            }

            clock.Advance(1);
            server.Poll(serverSide);
            return serverSide.Unreliable;
        }

        Assert.Equal(Run(5), Run(5));
        // Both seeds are fixed and runs repeat, so this inequality is a stable result and not a
        // matter of luck.
        Assert.NotEqual(Run(5), Run(6));
    }

    private sealed class RecordingServer : IServerTransportHandler
    {
        public int Connections { get; private set; }

        public List<int> Reliable { get; } = [];

        public List<int> Unreliable { get; } = [];

        public void OnConnected(int connectionId, string remote) => Connections++;

        public void OnDisconnected(int connectionId, string reason)
        {
        }

        /// <summary>
        /// Expects at least two bytes, as an index past the end of the span would throw. Each
        /// channel has its own list, so reliable and unreliable order are judged separately.
        /// </summary>
        public void OnReceived(int connectionId, ReadOnlyMemory<byte> data, DeliveryChannel channel)
        {
            var value = data.Span[0] + (data.Span[1] * 256);
            (channel == DeliveryChannel.Reliable ? Reliable : Unreliable).Add(value);
        }
    }

    /// <summary>
    /// Tracks only the connection state, which the handshake loops wait on; the tests send data
    /// from client to server only.
    /// </summary>
    private sealed class RecordingClient : IClientTransportHandler
    {
        public bool Connected { get; private set; }

        public void OnConnected() => Connected = true;

        public void OnDisconnected(DisconnectCause cause, string reason) => Connected = false;

        public void OnReceived(ReadOnlyMemory<byte> data, DeliveryChannel channel)
        {
        }
    }
}
