using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text;
using LiteNetLib;

namespace Rooms.Transport;

/// <summary>
/// The client end over UDP. By default LiteNetLib runs its own threads (a receive thread that
/// wakes on data, a logic thread for acknowledgements and resends; sends are pushed at once) and
/// <see cref="Poll"/> hands over what they collected; with <c>manual</c> set, nothing runs until
/// the owner polls.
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
    private readonly ConcurrentQueue<Action<IClientTransportHandler>> _events = new();
    private bool _localDisconnect;

    public UdpClientTransport(string host, int port, bool manual = false, int updateTimeMs = 15)
    {
        _host = host;
        _port = port;
        _manual = manual;
        _manager = new NetManager(_listener)
        {
            AutoRecycle = true,
            DisconnectTimeout = 10000,
            UpdateTime = updateTimeMs,
            UnsyncedEvents = !manual,
            UseNativeSockets = true,
        };
        _listener.PeerConnectedEvent += _ => _events.Enqueue(h => h.OnConnected());
        _listener.NetworkReceiveEvent += (_, reader, _, method) =>
        {
            var channel = method == DeliveryMethod.Sequenced || method == DeliveryMethod.Unreliable
                ? DeliveryChannel.Unreliable
                : DeliveryChannel.Reliable;
            var data = reader.GetRemainingBytes();
            _events.Enqueue(h => h.OnReceived(data, channel));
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
            _events.Enqueue(h => h.OnDisconnected(cause, reason));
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

    /// <summary>
    /// The manager's IPv4 socket once started (the manager keeps it private), so an owner of many
    /// manual clients can wait for any of them to have data instead of polling each in turn.
    /// </summary>
    internal Socket? Socket =>
        typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(_manager) as Socket;

    public void Poll(IClientTransportHandler handler)
    {
        if (_manual && _manager.IsRunning)
        {
            _manager.PollEvents();
            Update();
        }

        while (_events.TryDequeue(out var report))
        {
            report(handler);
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
