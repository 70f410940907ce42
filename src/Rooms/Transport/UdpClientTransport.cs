using System.Diagnostics;
using System.Net;
using System.Text;
using LiteNetLib;

namespace Rooms.Transport;

/// <summary>
/// The client end over UDP. By default LiteNetLib runs its own threads and <see cref="Poll"/>
/// only collects events; with <c>manual</c> set, nothing runs until the owner polls (many clients
/// can then share a few threads, as the benchmark does).
/// </summary>
public sealed class UdpClientTransport : IClientTransport
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly string _host;
    private readonly int _port;
    private readonly bool _manual;
    private long _lastUpdate = Stopwatch.GetTimestamp();
    private NetPeer? _peer;
    private IClientTransportHandler? _handler;
    private bool _localDisconnect;

    public UdpClientTransport(string host, int port, bool manual = false)
    {
        _host = host;
        _port = port;
        _manual = manual;
        _manager = new NetManager(_listener)
        {
            AutoRecycle = true,
            DisconnectTimeout = 10000,
            UpdateTime = 5,
        };
        _listener.PeerConnectedEvent += _ => _handler?.OnConnected();
        _listener.NetworkReceiveEvent += (_, reader, _, method) =>
        {
            var channel = method == DeliveryMethod.Sequenced || method == DeliveryMethod.Unreliable
                ? DeliveryChannel.Unreliable
                : DeliveryChannel.Reliable;
            _handler?.OnReceived(reader.GetRemainingBytesSegment(), channel);
        };
        _listener.PeerDisconnectedEvent += (_, info) =>
        {
            _peer = null;
            var reason = info.AdditionalData is { AvailableBytes: > 0 } data
                ? Encoding.UTF8.GetString(data.GetRemainingBytesSegment())
                : info.Reason.ToString();
            var cause = info.Reason switch
            {
                _ when _localDisconnect => DisconnectCause.DisconnectByClient,
                DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByServer,
                DisconnectReason.Timeout => DisconnectCause.Timeout,
                DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByClient,
                DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected
                    or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable => DisconnectCause.CannotConnect,
                _ => DisconnectCause.Exception,
            };
            _handler?.OnDisconnected(cause, reason);
        };
    }

    public void Connect()
    {
        if (_peer is not null)
        {
            return;
        }

        if (!_manager.IsRunning)
        {
            _manager.Start(IPAddress.Any, IPAddress.IPv6None, 0, _manual);
        }

        _localDisconnect = false;
        var address = IPAddress.TryParse(_host, out var ip) ? ip : Dns.GetHostAddresses(_host).First();
        _peer = _manager.Connect(new IPEndPoint(address, _port), UdpServerTransport.ConnectionKey);
    }

    public void Poll(IClientTransportHandler handler)
    {
        _handler = handler;
        if (_manual && _manager.IsRunning)
        {
            Update();
        }

        _manager.PollEvents();
        if (_manual && _manager.IsRunning)
        {
            Update();
        }
    }

    public void Send(byte[] data, DeliveryChannel channel)
    {
        if (_peer is { ConnectionState: ConnectionState.Connected } peer)
        {
            peer.Send(data, 0, channel == DeliveryChannel.Unreliable ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
            if (!_manual)
            {
                _manager.TriggerUpdate();
            }
        }
    }

    public void Disconnect()
    {
        if (_peer is { } peer)
        {
            _localDisconnect = true;
            _manager.DisconnectPeer(peer);
        }
    }

    public void Dispose() => _manager.Stop();

    private void Update()
    {
        var now = Stopwatch.GetTimestamp();
        var elapsed = (float)Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds;
        _lastUpdate = now;
        _manager.ManualUpdate(elapsed);
    }
}
