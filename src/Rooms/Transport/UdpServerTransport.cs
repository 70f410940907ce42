using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text;
using LiteNetLib;
using Rooms.Server;

namespace Rooms.Transport;

/// <summary>
/// The server end over UDP: one LiteNetLib manager on one port for every room, in manual mode, on
/// the thread that polls (it receives, hands messages to the server core and sends).
/// <para>
/// Sending is per peer: at the end of a tick only the peers that were sent something (or that owe
/// an acknowledgement) are flushed, each with one datagram carrying everything queued for it. The
/// manager's own update, which walks every peer for pings, resends and time-outs, runs every
/// <see cref="FullUpdateInterval"/>. Walking all peers every tick would cost far more than the sends
/// themselves once there are thousands of connections, and ticks would grow long with it.
/// </para>
/// </summary>
public sealed class UdpServerTransport : IServerTransport, ISessionKeySink
{
    /// <summary>Identifies the room protocol in the connection request (not a secret).</summary>
    internal const string ConnectionKey = "dovra-rooms/1";

    /// <summary>The refusal that only asks a client to come back a little later (it retries; every other refusal is final).</summary>
    public const string BusyReason = "server busy: try again shortly";

    /// <summary>
    /// The socket buffers asked for (the system caps them at its maximum): a connection storm or a burst of states
    /// waits in the buffer instead of being dropped by the system while a tick runs.
    /// </summary>
    public const int SocketBufferBytes = 8 * 1024 * 1024;

    /// <summary>How often the manager's full update runs (timers, resends, pings, time-outs).</summary>
    public static readonly TimeSpan FullUpdateInterval = TimeSpan.FromMilliseconds(10);

    private const int ReceiveBatch = 1024;

    /// <summary>
    /// Sends what is queued for one peer (its channels and one merged datagram) without advancing
    /// its timers: the peer's own update called with no elapsed time. The library does not make it
    /// public; without it every flush falls back to the full update.
    /// </summary>
    private static readonly Action<LiteNetPeer, float>? FlushPeer = typeof(LiteNetPeer)
        .GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(float)])
        ?.CreateDelegate<Action<LiteNetPeer, float>>();

    private readonly EventBasedNetListener _listener = new();
    private readonly Security.DatagramAuthLayer _auth;
    private readonly Security.PeerTrafficMeter _meter;
    private readonly NetManager _manager;
    private readonly Dictionary<int, NetPeer> _peers = [];
    private readonly HashSet<int> _closedByServer = [];
    private readonly List<NetPeer> _dirty = [];
    private readonly HashSet<int> _counted = [];
    private readonly HashSet<int> _dirtyIds = [];
    private readonly HashSet<int> _handshaking = [];
    private readonly int _maxConnections;
    private readonly Socket? _socket;
    private long _lastUpdate = Stopwatch.GetTimestamp();
    private IServerTransportHandler? _handler;
    private int _received;

    public UdpServerTransport(IPAddress bindAddress, int port, int maxConnections = 5000, int disconnectTimeoutMs = 3000, TrafficBudget? budget = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(disconnectTimeoutMs, 500);
        _maxConnections = maxConnections;
        budget ??= new TrafficBudget();
        _meter = new Security.PeerTrafficMeter(budget.DatagramsPerSecond, budget.DatagramBurst, budget.MaxHeldFragmentBytes, budget.MaxHeldFragmentBytesTotal);
        _auth = new Security.DatagramAuthLayer { Meter = _meter };
        _manager = new NetManager(_listener, _auth)
        {
            AutoRecycle = true,
            DisconnectTimeout = disconnectTimeoutMs,
            PingInterval = Math.Max(100, disconnectTimeoutMs / 4),
            UnconnectedMessagesEnabled = false,
            UseNativeSockets = true,
            MaxPacketPerManualReceive = ReceiveBatch,
            // Bytes and datagrams in and out, for the metrics (counted with interlocked adds by the library).
            EnableStatistics = true,

            // Thousands of peers keep far more packets in flight than the library's default pool
            // of 1,000 holds, and every miss is an allocation: at most about 20 MB kept.
            PacketPoolSize = 16_384,
            MaxFragmentsCount = MaxFragments,
        };

        _listener.ConnectionRequestEvent += Accept;
        _listener.PeerConnectedEvent += Connected;
        _listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            var channel = method == DeliveryMethod.Sequenced || method == DeliveryMethod.Unreliable
                ? DeliveryChannel.Unreliable
                : DeliveryChannel.Reliable;
            Received(peer, reader.GetRemainingBytesSegment(), channel);
        };
        _listener.PeerDisconnectedEvent += (peer, info) => Disconnected(peer, info.Reason.ToString());
        var ipv6 = bindAddress.AddressFamily == AddressFamily.InterNetworkV6 ? bindAddress : IPAddress.IPv6None;
        var ipv4 = bindAddress.AddressFamily == AddressFamily.InterNetwork ? bindAddress : IPAddress.None;
        if (!_manager.Start(ipv4, ipv6, port, true))
        {
            throw new InvalidOperationException($"Cannot listen on UDP {bindAddress}:{port}.");
        }

        // The manager keeps its socket to itself; it is read here only to wait for data on it.
        _socket = typeof(LiteNetManager).GetField(
            ipv4.Equals(IPAddress.None) ? "_udpSocketv6" : "_udpSocketv4",
            BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(_manager) as Socket;
        if (_socket is not null)
        {
            try
            {
                _socket.ReceiveBufferSize = SocketBufferBytes;
                _socket.SendBufferSize = SocketBufferBytes;
            }
            catch (SocketException)
            {
                // The library's own size stays.
            }

            ReceiveBufferBytes = _socket.ReceiveBufferSize;

            // Connection requests need a cookie from now on: an address gets one small datagram until it shows it
            // receives what is sent to it. (Without the socket no reply could be sent, so no cookie is asked for.)
            var socket = _socket;
            var cookies = Security.ConnectCookies.ForServer();
            cookies.SendRaw = (endPoint, datagram) =>
            {
                try
                {
                    socket.SendTo(datagram, endPoint);
                }
                catch (SocketException)
                {
                    // Like any datagram: lost; the client asks again.
                }
            };
            _auth.ServerCookies = cookies;
        }
    }

    /// <summary>The receive buffer the system granted, in bytes.</summary>
    public int ReceiveBufferBytes { get; }

    /// <summary>
    /// Connections accepted but not yet through the sealed handshake beyond which new connection requests are turned
    /// away as busy (the client tries again a moment later). Under a storm this keeps the handshakes in progress few
    /// enough to be answered at once: a handshake left waiting is resent by its client every few tens of milliseconds,
    /// and thousands of them would flood the server with copies of what it has not got to yet.
    /// </summary>
    public int MaxHandshaking { get; init; } = 512;

    /// <summary>Connection requests turned away as busy so far.</summary>
    public long BusyRefusals { get; private set; }

    /// <summary>Whether flushes touch only the peers with something to send (false: every flush walks all peers).</summary>
    public static bool FlushesPerPeer => FlushPeer is not null;

    /// <summary>Connections one IP address may hold at once; more are rejected ("too many connections from this address").</summary>
    public int MaxConnectionsPerAddress { get; init; } = 64;

    /// <summary>Where connections are counted per address: shared by the workers of a server, so the limit holds over all its ports.</summary>
    public AddressLimits Limits { get; init; } = new();

    /// <summary>
    /// The most fragments one reliable message may have: enough for the largest room message at the smallest MTU,
    /// so that the library never reassembles (and holds memory for) anything the server would refuse anyway.
    /// </summary>
    public static ushort MaxFragments => (ushort)((Wire.WireCodec.MaxMessageSize / 400) + 1);

    /// <summary>Reliable packets queued for one peer beyond which it counts as too far behind and is closed.</summary>
    public int MaxQueuedPerPeer { get; init; } = 8192;

    /// <summary>The bound port (useful when port 0 asked for a free one).</summary>
    public int Port => _manager.LocalPort;

    public int ConnectionCount => _peers.Count;

    /// <summary>Messages received by the last <see cref="Poll"/>.</summary>
    public int LastPollCount => _received;

    public void Poll(IServerTransportHandler handler)
    {
        _handler = handler;

        // Read until the socket is drained (within reason), so a burst never waits for the next tick. What a round
        // relayed leaves at once: a state read in the first round does not wait for the rounds after it. A round that
        // read less than a whole batch emptied the socket.
        for (var round = 0; round < 16; round++)
        {
            _received = 0;
            var before = _auth.Inbound;
            _manager.PollEvents();
            CloseOffenders();
            if (_auth.Inbound - before < ReceiveBatch)
            {
                break;
            }

            FlushDirty();
        }
    }

    public void Send(int connectionId, byte[] data, DeliveryChannel channel)
    {
        if (!_peers.TryGetValue(connectionId, out var peer))
        {
            return;
        }

        // A receiver that cannot keep up must not make the server hold gigabytes for it: past the bound its
        // connection is closed (reported to the core as lost, so a player may rejoin).
        var queued = peer.GetPacketsCountInReliableQueue(0, ordered: true);
        if (queued >= MaxQueuedPerPeer)
        {
            if (channel == DeliveryChannel.Reliable && _peers.Remove(connectionId))
            {
                _manager.DisconnectPeer(peer, Encoding.UTF8.GetBytes("too far behind: the server stopped queueing for this connection"));
            }

            return;
        }

        peer.Send(data, 0, channel == DeliveryChannel.Unreliable ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
        MarkDirty(peer);
    }

    /// <summary>Datagrams dropped by the session authentication (forged, replayed, or plain after the handshake).</summary>
    public long RejectedDatagrams => _auth.Rejected;

    /// <summary>Bytes received on the socket since the start (every datagram, whole).</summary>
    public long BytesReceived => _manager.Statistics.BytesReceived;

    /// <summary>Bytes sent on the socket since the start.</summary>
    public long BytesSent => _manager.Statistics.BytesSent;

    /// <summary>Connection requests answered with a cookie (each from an address not yet shown to receive).</summary>
    public long CookieReplies => _auth.ServerCookies?.RepliesSent ?? 0;

    public void InstallSessionKeys(int connectionId, byte[] sendKey, byte[] receiveKey)
    {
        if (_peers.TryGetValue(connectionId, out var peer))
        {
            _auth.Install(peer, sendKey, receiveKey, requireAtOnce: true);
        }

        _handshaking.Remove(connectionId);
    }

    public void Disconnect(int connectionId, string reason)
    {
        if (_peers.Remove(connectionId, out var peer))
        {
            _closedByServer.Add(connectionId);
            _manager.DisconnectPeer(peer, Encoding.UTF8.GetBytes(reason));
        }
    }

    public void Flush()
    {
        var now = Stopwatch.GetTimestamp();
        if (FlushPeer is null || Stopwatch.GetElapsedTime(_lastUpdate, now) >= FullUpdateInterval)
        {
            // The full update sends for every peer too, so the dirty list is simply dropped.
            _dirty.Clear();
            _dirtyIds.Clear();
            Update(now);
            return;
        }

        FlushDirty();
    }

    private void FlushDirty()
    {
        if (FlushPeer is null)
        {
            return;
        }

        foreach (var peer in _dirty)
        {
            if (peer.ConnectionState == ConnectionState.Connected)
            {
                FlushPeer(peer, 0f);
            }
        }

        _dirty.Clear();
        _dirtyIds.Clear();
    }

    /// <summary>
    /// Blocks until a datagram is waiting to be read or <paramref name="timeout"/> passes, so the
    /// polling thread wakes as soon as there is work instead of after a fixed sleep.
    /// </summary>
    public void WaitForData(TimeSpan timeout)
    {
        var micros = (int)Math.Max(0, timeout.TotalMicroseconds);
        if (_socket is null)
        {
            Thread.Sleep(Math.Max(1, micros / 1000));
            return;
        }

        try
        {
            _socket.Poll(micros, SelectMode.SelectRead);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Thread.Sleep(Math.Max(1, micros / 1000));
        }
    }

    public void Dispose()
    {
        _manager.DisconnectAll(Encoding.UTF8.GetBytes("server shut down"));
        Update(Stopwatch.GetTimestamp());
        _manager.Stop();
    }

    private void MarkDirty(NetPeer peer)
    {
        if (_dirtyIds.Add(peer.Id))
        {
            _dirty.Add(peer);
        }
    }

    private void Accept(ConnectionRequest request)
    {
        if (_manager.ConnectedPeersCount >= _maxConnections)
        {
            request.Reject(Encoding.UTF8.GetBytes("server full"));
            return;
        }

        var address = request.RemoteEndPoint.Address;
        if (Limits.ConnectionsOf(address) >= MaxConnectionsPerAddress)
        {
            request.Reject(Encoding.UTF8.GetBytes("too many connections from this address"));
            return;
        }

        // Under a storm newcomers past the handshakes in progress are asked to come back shortly: cheaper for everyone
        // than accepting connections whose handshakes cannot be answered in time.
        if (_handshaking.Count >= MaxHandshaking)
        {
            BusyRefusals++;
            request.Reject(Encoding.UTF8.GetBytes(BusyReason));
            return;
        }

        request.AcceptIfKey(ConnectionKey);
    }

    /// <summary>Closes the peers the traffic meter found past a budget (datagrams, or unfinished fragments held).</summary>
    private void CloseOffenders()
    {
        while (_meter.Offenders.TryDequeue(out var offender))
        {
            if (_peers.Remove(offender.PeerId, out var peer))
            {
                _closedByServer.Add(offender.PeerId);
                _manager.DisconnectPeer(peer, Encoding.UTF8.GetBytes(offender.Reason));
                _handler?.OnDisconnected(offender.PeerId, offender.Reason);
            }
        }
    }

    private void Connected(NetPeer peer)
    {
        _meter.Track(peer, peer.Id);
        _peers[peer.Id] = peer;
        if (Limits.TryOpenConnection(peer.Address, int.MaxValue))
        {
            _counted.Add(peer.Id);
        }

        _closedByServer.Remove(peer.Id);
        _handshaking.Add(peer.Id);
        _handler?.OnConnected(peer.Id, peer.ToString() ?? "");
    }

    private void Received(NetPeer peer, ReadOnlyMemory<byte> data, DeliveryChannel channel)
    {
        _received++;
        if (channel == DeliveryChannel.Reliable)
        {
            // Its acknowledgement goes out with this tick's flush rather than the next full update.
            MarkDirty(peer);
        }

        _handler?.OnReceived(peer.Id, data, channel);
    }

    private void Disconnected(NetPeer peer, string reason)
    {
        _peers.Remove(peer.Id);
        _handshaking.Remove(peer.Id);
        _auth.Remove(peer);
        _meter.Untrack(peer);
        if (_counted.Remove(peer.Id))
        {
            Limits.CloseConnection(peer.Address);
        }

        if (!_closedByServer.Remove(peer.Id))
        {
            _handler?.OnDisconnected(peer.Id, reason);
        }
    }

    private void Update(long now)
    {
        var elapsed = (float)Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds;
        _lastUpdate = now;
        _manager.ManualUpdate(elapsed);
    }
}
