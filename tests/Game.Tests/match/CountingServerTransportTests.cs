/*
 * Checks that CountingServerTransport counts raised events while passing traffic through. Poll on
 * the wrapper drives the inner ScriptedTransport, which pushes its fixed messages into the handler
 * it is given, and they end in RecordingHandler, which counts arrivals. Comparing EventCounts with
 * that number shows that counting does not swallow messages.
 */
using Gameplay.Simulation;
using Rooms.Transport;
using Rooms.Wire;

namespace Game.Tests.Match;

public class CountingServerTransportTests
{
    [Fact]
    public void Raised_events_are_counted_by_code_and_everything_still_reaches_the_server()
    {
        var inner = new ScriptedTransport(
            (WireCodec.Encode(new RaiseEvent { Code = 3, Content = new object?[] { 1, "x" } }), DeliveryChannel.Reliable),
            (WireCodec.Encode(new RaiseEvent { Code = 3 }), DeliveryChannel.Reliable),
            (WireCodec.Encode(new RaiseEvent { Code = 200 }), DeliveryChannel.Reliable),
            (WireCodec.Encode(new RaiseEvent { Code = 9 }), DeliveryChannel.Unreliable),
            (WireCodec.Encode(new Rpc { ViewId = 1, Method = "Spawn" }), DeliveryChannel.Reliable),
            (WireCodec.Encode(new StateWrite { ViewId = 7, Values = [1] }), DeliveryChannel.Reliable),
            (Convert.FromHexString("9207"), DeliveryChannel.Reliable),
            (Convert.FromHexString("920791"), DeliveryChannel.Reliable),
            ([], DeliveryChannel.Reliable));
        using var counting = new CountingServerTransport(inner);
        var server = new RecordingHandler();

        counting.Poll(server);

        // Code 3 came twice and code 200 once on the reliable channel. The unreliable code 9, the
        // Rpc, the StateWrite, the two hand-written byte strings and the empty message must add no
        // entry.
        Assert.Equal(new Dictionary<byte, long> { [3] = 2, [200] = 1 }, counting.EventCounts);
        // Nine messages went in, so those left out of the counts, even the empty one, must still
        // be handed on.
        Assert.Equal(9, server.Received);
    }

    private sealed class ScriptedTransport(params (byte[] Data, DeliveryChannel Channel)[] messages) : IServerTransport
    {
        public void Poll(IServerTransportHandler handler)
        {
            foreach (var (data, channel) in messages)
            {
                // Delivery happens inside Poll, as if from connection 1, so the test can assert as
                // soon as Poll returns.
                handler.OnReceived(1, data, channel);
            }
        }

        public void Send(int connectionId, byte[] data, DeliveryChannel channel)
        {
        }

        public void Disconnect(int connectionId, string reason)
        {
        }

        public void Flush()
        {
        }

        public void Dispose()
        {
        }
    }

    private sealed class RecordingHandler : IServerTransportHandler
    {
        public int Received { get; private set; }

        public void OnConnected(int connectionId, string remote)
        {
        }

        public void OnReceived(int connectionId, ReadOnlyMemory<byte> data, DeliveryChannel channel) => Received++;

        public void OnDisconnected(int connectionId, string reason)
        {
        }
    }
}
