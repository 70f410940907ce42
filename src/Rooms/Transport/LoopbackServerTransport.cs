/*
 * Plays the server side of an in-memory connection: packets taken from the shared network become
 * handler callbacks in Poll, and outgoing calls become packets handed back to that network. The
 * set of open connection ids ties the two directions together. Poll adds an id on a connect
 * packet; a disconnect from either end removes it, and data for an id outside the set is ignored
 * both ways.
 */
namespace Rooms.Transport;

/// <summary>The server end of a <see cref="LoopbackNetwork"/>.</summary>
public sealed class LoopbackServerTransport : IServerTransport
{
    private readonly LoopbackNetwork _network;
    private readonly HashSet<int> _open = [];

    internal LoopbackServerTransport(LoopbackNetwork network)
    {
        _network = network;
    }

    public void Poll(IServerTransportHandler handler)
    {
        foreach (var packet in _network.TakeForServer())
        {
            switch (packet.Kind)
            {
                case LoopbackPacketKind.Connect:
                    _open.Add(packet.ConnectionId);
                    // The acceptance is handed over before the handler hears of the connection, so
                    // anything the handler sends from OnConnected is queued behind it.
                    _network.ServerSend(packet.ConnectionId, new LoopbackPacket
                    {
                        Kind = LoopbackPacketKind.Accept,
                        ConnectionId = packet.ConnectionId,
                    });
                    handler.OnConnected(packet.ConnectionId, $"loopback:{packet.ConnectionId}");
                    break;
                case LoopbackPacketKind.Data when _open.Contains(packet.ConnectionId):
                    handler.OnReceived(packet.ConnectionId, packet.Data, packet.Channel);
                    break;
                // Remove succeeds once per open id, so a client's disconnect that arrives after
                // the server closed the connection itself is not reported.
                case LoopbackPacketKind.Disconnect when _open.Remove(packet.ConnectionId):
                    handler.OnDisconnected(packet.ConnectionId, packet.Reason);
                    break;
            }
        }
    }

    /// <summary>
    /// The packet holds the caller's array itself, not a copy.
    /// </summary>
    public void Send(int connectionId, byte[] data, DeliveryChannel channel)
    {
        if (_open.Contains(connectionId))
        {
            _network.ServerSend(connectionId, new LoopbackPacket
            {
                Kind = LoopbackPacketKind.Data,
                ConnectionId = connectionId,
                Data = data,
                Channel = channel,
            });
        }
    }

    public void Disconnect(int connectionId, string reason)
    {
        if (_open.Remove(connectionId))
        {
            _network.ServerSend(connectionId, new LoopbackPacket
            {
                Kind = LoopbackPacketKind.Disconnect,
                ConnectionId = connectionId,
                Reason = reason,
            });
        }
    }

    /// <summary>
    /// Nothing waits here, because Send passes each packet to the network at once.
    /// </summary>
    public void Flush()
    {
    }

    public void Dispose()
    {
        _open.Clear();
        _network.ServerClosed();
    }
}
