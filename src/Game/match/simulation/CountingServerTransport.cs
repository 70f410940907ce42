/*
 * Wraps another server transport and stands between it and the server's handler. Poll remembers
 * the caller's handler and passes this object to the inner transport instead, so incoming
 * callbacks arrive here first, are tallied where they apply, and then go on unchanged. Outgoing
 * calls go straight through.
 */
using Rooms.Transport;
using Rooms.Wire;

namespace Gameplay.Simulation;

/// <summary>A server transport that counts the raised events the room server receives, by code.</summary>
public sealed class CountingServerTransport : IServerTransport, IServerTransportHandler
{
    private readonly IServerTransport _inner;
    /// <summary>
    /// One slot per byte value, so the index cast to byte in EventCounts loses nothing.
    /// </summary>
    private readonly long[] _events = new long[256];
    private IServerTransportHandler? _handler;

    public CountingServerTransport(IServerTransport inner)
    {
        _inner = inner;
    }

    /// <summary>Events received so far, per code.</summary>
    public IReadOnlyDictionary<byte, long> EventCounts
    {
        get
        {
            // Builds a new dictionary on each read, a snapshot that later events don't alter;
            // codes with no events are left out, so look them up with TryGetValue.
            var counts = new Dictionary<byte, long>();
            for (var i = 0; i < _events.Length; i++)
            {
                if (_events[i] > 0)
                {
                    counts[(byte)i] = _events[i];
                }
            }

            return counts;
        }
    }

    public void Poll(IServerTransportHandler handler)
    {
        // Must be set before the inner poll, whose callbacks forward to it; until the first Poll
        // they'd be dropped.
        _handler = handler;
        _inner.Poll(this);
    }

    public void Send(int connectionId, byte[] data, DeliveryChannel channel) => _inner.Send(connectionId, data, channel);

    public void Disconnect(int connectionId, string reason) => _inner.Disconnect(connectionId, reason);

    public void Flush() => _inner.Flush();

    public void Dispose() => _inner.Dispose();

    void IServerTransportHandler.OnConnected(int connectionId, string remote) => _handler?.OnConnected(connectionId, remote);

    void IServerTransportHandler.OnReceived(int connectionId, ReadOnlyMemory<byte> data, DeliveryChannel channel)
    {
        // Raised events on other channels are forwarded but not counted.
        if (channel == DeliveryChannel.Reliable)
        {
            try
            {
                if (WireCodec.DecodeClient(data) is RaiseEvent raised)
                {
                    _events[raised.Code]++;
                }
            }
            catch (WireFormatException)
            {
                // The server refuses it too.
            }
        }

        // Outside the try, so undecodable data still reaches the handler and a WireFormatException
        // thrown by the handler isn't swallowed here.
        _handler?.OnReceived(connectionId, data, channel);
    }

    void IServerTransportHandler.OnDisconnected(int connectionId, string reason) => _handler?.OnDisconnected(connectionId, reason);
}
