/*
 * Gives a client its end of the in-process network. Connect, Send and Disconnect pass their work
 * to the LoopbackNetwork, which sets Link and fills Inbox; Poll takes the packets that are due and
 * calls the handler on the polling thread. A local disconnect or a missing server is only flagged,
 * and the next Poll reports it.
 */
namespace Rooms.Transport;

/// <summary>A client end of a <see cref="LoopbackNetwork"/>.</summary>
public sealed class LoopbackClientTransport : IClientTransport
{
    private readonly LoopbackNetwork _network;
    private bool _connected;
    private bool _closedLocally;

    internal LoopbackClientTransport(LoopbackNetwork network)
    {
        _network = network;
    }

    internal LoopbackLink? Link { get; set; }

    /// <summary>
    /// Ordered by delivery time, then by a running number, so packets due at the same moment keep
    /// the order they were queued in.
    /// </summary>
    internal PriorityQueue<LoopbackPacket, (double, long)> Inbox { get; } = new();

    internal long LastDeliveredUnreliable { get; set; } = -1;

    /// <summary>Until when nothing passes between this client and the server (network time); see <see cref="LoopbackNetwork.Cut"/>.</summary>
    internal double CutUntil { get; set; } = double.NegativeInfinity;

    public void Connect()
    {
        if (Link is { Open: true })
        {
            return;
        }

        _closedLocally = false;
        _connected = false;
        // Each link numbers its unreliable packets from 0. Keeping, say, 40 from the last link
        // would drop packets 0 to 40 of the new one as late.
        LastDeliveredUnreliable = -1;
        if (!_network.HasServer)
        {
            _closedLocally = true;
            return;
        }

        _network.ClientConnect(this);
    }

    public void Poll(IClientTransportHandler handler)
    {
        if (_closedLocally)
        {
            _closedLocally = false;
            handler.OnDisconnected(
                Link is null ? DisconnectCause.CannotConnect : DisconnectCause.DisconnectByClient,
                Link is null ? "no room server on this network" : "disconnected");
            Link = null;
            return;
        }

        foreach (var packet in _network.TakeForClient(this))
        {
            switch (packet.Kind)
            {
                case LoopbackPacketKind.Accept:
                    _connected = true;
                    handler.OnConnected();
                    break;
                case LoopbackPacketKind.Data when _connected:
                    handler.OnReceived(packet.Data, packet.Channel);
                    break;
                case LoopbackPacketKind.Disconnect:
                    // Worked out before _connected is cleared: a time-out after Accept is Timeout,
                    // one before it is CannotConnect, and a close without time-out came from the
                    // server.
                    var cause = !packet.TimedOut ? DisconnectCause.DisconnectByServer
                        : _connected ? DisconnectCause.Timeout : DisconnectCause.CannotConnect;
                    _connected = false;
                    Link = null;
                    handler.OnDisconnected(cause, packet.Reason);
                    return;
            }
        }
    }

    public void Send(byte[] data, DeliveryChannel channel)
    {
        // Until Poll has handled the Accept, messages are dropped silently, not queued.
        if (Link is { } link && _connected)
        {
            _network.ClientSend(link, data, channel);
        }
    }

    public void Disconnect()
    {
        if (Link is { } link)
        {
            _network.ClientDisconnect(link);
            _connected = false;
            // Link stays set so that the next Poll reports DisconnectByClient and not
            // CannotConnect.
            _closedLocally = true;
        }
    }

    public void Dispose()
    {
        // Unlike Disconnect, this sets no flag for Poll to report.
        if (Link is { } link)
        {
            _network.ClientDisconnect(link);
            Link = null;
        }
    }
}
