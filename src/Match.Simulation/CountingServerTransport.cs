using MessagePack;
using Rooms.Transport;

namespace Gameplay.Simulation;

/// <summary>A server transport that counts the raised events the room server receives, by code.</summary>
public sealed class CountingServerTransport : IServerTransport, IServerTransportHandler
{
    // The tag of RaiseEvent among the client messages.
    private const int RaiseEventTag = 7;

    private readonly IServerTransport _inner;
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
        if (channel == DeliveryChannel.Reliable && RaisedEventCode(data) is { } code)
        {
            _events[code]++;
        }

        _handler?.OnReceived(connectionId, data, channel);
    }

    // Reads only the head of the message ([tag, [code, ...]]): decoding all of it a second time, on top of the
    // server's own decoding, cost the simulation a tenth of its time.
    private static byte? RaisedEventCode(ReadOnlyMemory<byte> data)
    {
        try
        {
            var reader = new MessagePackReader(data);
            if (reader.ReadArrayHeader() != 2 || reader.ReadInt32() != RaiseEventTag || reader.NextMessagePackType != MessagePackType.Array
                || reader.ReadArrayHeader() < 1)
            {
                return null;
            }

            return reader.ReadByte();
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            // The server refuses it too.
            return null;
        }
    }

    void IServerTransportHandler.OnDisconnected(int connectionId, string reason) => _handler?.OnDisconnected(connectionId, reason);
}
