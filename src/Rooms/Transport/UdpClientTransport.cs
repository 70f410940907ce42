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
public sealed class UdpClientTransport : IClientTransport, IClientSessionKeySink, IRetargetableTransport
{
    private readonly EventBasedNetListener _listener = new();
    private readonly Security.ConnectCookies _cookies = Security.ConnectCookies.ForClient();
    private readonly Security.DatagramAuthLayer _auth;
    private readonly NetManager _manager;
    private IPEndPoint? _server;
    private bool _used;
    private string _host;
    private int _port;
    private readonly bool _manual;
    private long _lastUpdate = Stopwatch.GetTimestamp();
    private volatile NetPeer? _peer;
    private readonly ConcurrentQueue<(int Generation, Action<IClientTransportHandler> Report)> _events = new();
    private volatile int _generation;

    /// <summary>Milliseconds without a word from the server before the connection counts as lost.</summary>
    public const int DefaultDisconnectTimeoutMs = 3000;

    public UdpClientTransport(string host, int port, bool manual = false, int updateTimeMs = 15, int disconnectTimeoutMs = DefaultDisconnectTimeoutMs)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(disconnectTimeoutMs, 500);
        _host = host;
        _port = port;
        _manual = manual;
        _auth = new Security.DatagramAuthLayer { ClientCookies = _cookies };
        _manager = new NetManager(_listener, _auth)
        {
            AutoRecycle = true,
            DisconnectTimeout = disconnectTimeoutMs,

            // Keep-alives often enough that a quiet but healthy link never looks lost.
            PingInterval = Math.Max(100, disconnectTimeoutMs / 4),
            UpdateTime = updateTimeMs,
            UnsyncedEvents = !manual,
            UseNativeSockets = true,
            MaxFragmentsCount = UdpServerTransport.MaxFragments,
        };
        _listener.PeerConnectedEvent += peer =>
        {
            if (ReferenceEquals(peer, _peer))
            {
                _events.Enqueue((_generation, h => h.OnConnected()));
            }
        };
        _listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            if (!ReferenceEquals(peer, _peer))
            {
                return;
            }

            var channel = method == DeliveryMethod.Sequenced || method == DeliveryMethod.Unreliable
                ? DeliveryChannel.Unreliable
                : DeliveryChannel.Reliable;
            var data = reader.GetRemainingBytes();
            _events.Enqueue((_generation, h => h.OnReceived(data, channel)));
        };
        _listener.PeerDisconnectedEvent += (peer, info) =>
        {
            // A connection this transport already let go of (closed here, or replaced by a new attempt) says nothing.
            if (!ReferenceEquals(peer, _peer))
            {
                return;
            }

            _peer = null;
            var reason = info.AdditionalData is { AvailableBytes: > 0 } data
                ? Encoding.UTF8.GetString(data.GetRemainingBytesSegment())
                : info.Reason.ToString();
            var cause = info.Reason switch
            {
                DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByServer,
                DisconnectReason.Timeout => DisconnectCause.Timeout,
                DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByClient,

                // A refusal says why (server full, too many connections from this address), except the one that only
                // asks to come back a little later.
                DisconnectReason.ConnectionRejected when reason == UdpServerTransport.BusyReason => DisconnectCause.ServerBusy,
                DisconnectReason.ConnectionRejected => DisconnectCause.DisconnectByServer,
                DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable => DisconnectCause.CannotConnect,
                _ => DisconnectCause.Exception,
            };
            _events.Enqueue((_generation, h => h.OnDisconnected(cause, reason)));
        };
    }

    public void Connect()
    {
        if (_peer is not null)
        {
            return;
        }

        // Every attempt after the first leaves from a fresh port: the server may still hold the old connection (and
        // its keys) for the old address, and must not take the new attempt for a forgery of it.
        if (_used && _manager.IsRunning)
        {
            _manager.Stop();
        }

        _auth.Clear();
        if (!_manager.IsRunning)
        {
            _manager.Start(IPAddress.Any, IPAddress.IPv6None, 0, _manual);
        }

        // The server answers a first connection request with a cookie; the request goes out again with it at once.
        var socket = Socket;
        _cookies.SendRaw = (endPoint, datagram) =>
        {
            try
            {
                socket?.SendTo(datagram, endPoint);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Lost like any datagram: the library's own resend carries the cookie too.
            }
        };

        _used = true;
        var address = IPAddress.TryParse(_host, out var ip) ? ip : Dns.GetHostAddresses(_host).First();
        _generation++;
        _server = new IPEndPoint(address, _port);
        _peer = _manager.Connect(_server, UdpServerTransport.ConnectionKey);
    }

    /// <summary>
    /// The manager's IPv4 socket once started (the manager keeps it private), so an owner of many
    /// manual clients can wait for any of them to have data instead of polling each in turn.
    /// </summary>
    internal Socket? Socket => SocketField?.GetValue(_manager) as Socket;

    private static readonly FieldInfo? SocketField = typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.NonPublic | BindingFlags.Instance);

    public void Poll(IClientTransportHandler handler)
    {
        if (_manual && _manager.IsRunning)
        {
            _manager.PollEvents();
            Update();
        }

        while (_events.TryDequeue(out var item))
        {
            // Reports of an earlier connection are stale once a new attempt started.
            if (item.Generation == _generation)
            {
                item.Report(handler);
            }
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
            _peer = null;
            _manager.DisconnectPeer(peer);
            _events.Enqueue((_generation, h => h.OnDisconnected(DisconnectCause.DisconnectByClient, "disconnected by the client")));
        }
    }

    public void Retarget(string host, int port)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(port);
        if (!string.IsNullOrEmpty(host))
        {
            _host = host;
        }

        _port = port;
    }

    public string ServerAddress => _host.Contains(':', StringComparison.Ordinal)
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{_host}]:{_port}")
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_host}:{_port}");

    public void InstallSessionKeys(byte[] sendKey, byte[] receiveKey)
    {
        if (_server is { } server)
        {
            _auth.Install(server, sendKey, receiveKey, requireAtOnce: false);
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
