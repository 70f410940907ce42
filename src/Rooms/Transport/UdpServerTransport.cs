using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text;
using LiteNetLib;
using Rooms.Server;

namespace Rooms.Transport;

/// <summary>
/// The server end over UDP: one LiteNetLib manager on one port for every room, in manual mode.
/// By default the thread that polls receives, handles and sends everything. With
/// <c>sendThread: true</c> (an opt-in, measured by the rooms benchmark) sending (the manager's update
/// over every peer: queued messages, acknowledgements, resends, pings) runs on one sender thread of
/// this transport, woken by <see cref="Flush"/> after each busy tick, so its datagrams leave while
/// the next tick is already reading; a light tick still sends at once from the polling thread.
/// </summary>
public sealed class UdpServerTransport : IServerTransport
{
    /// <summary>Identifies the room protocol in the connection request (not a secret).</summary>
    internal const string ConnectionKey = "dovra-rooms/1";

    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly Dictionary<int, NetPeer> _peers = [];
    private readonly HashSet<int> _closedByServer = [];
    private readonly int _maxConnections;
    private long _lastUpdate = Stopwatch.GetTimestamp();
    private const int ReceiveBatch = 1024;
    private const int UpdateIntervalMs = 15;
    private const int MinUpdateIntervalMs = 1;

    /// <summary>Up to this many messages a tick, the tick thread sends them itself.</summary>
    private const int InlineFlushSends = 256;
    private readonly Socket? _socket;
    private readonly Thread? _sender;
    private readonly AutoResetEvent _flushSignal = new(false);
    private volatile bool _stopSender;
    private volatile int _senderOsThreadId;
    private volatile bool _removalDue;
    private int _sendsSinceFlush;
    private readonly Lock _updateGate = new();
    private readonly ConcurrentQueue<Action> _deferred = new();
    private IServerTransportHandler? _handler;
    private int _received;

    public UdpServerTransport(IPAddress bindAddress, int port, int maxConnections = 5000, bool sendThread = false)
    {
        _maxConnections = maxConnections;
        _manager = new NetManager(_listener)
        {
            AutoRecycle = true,
            DisconnectTimeout = 10000,
            UnconnectedMessagesEnabled = false,
            UseNativeSockets = true,
            MaxPacketPerManualReceive = ReceiveBatch,
        };

        // In manual mode the manager reports events on whichever thread caused them. The sender
        // thread's update can (a peer timing out), and the server core is single-threaded, so what
        // happens there is handed to the polling thread and reported at its next poll.
        _listener.ConnectionRequestEvent += request =>
        {
            if (OnSenderThread)
            {
                _deferred.Enqueue(() => Accept(request));
                return;
            }

            Accept(request);
        };
        _listener.PeerConnectedEvent += peer =>
        {
            if (OnSenderThread)
            {
                _deferred.Enqueue(() => Connected(peer));
                return;
            }

            Connected(peer);
        };
        _listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            var channel = method == DeliveryMethod.Sequenced || method == DeliveryMethod.Unreliable
                ? DeliveryChannel.Unreliable
                : DeliveryChannel.Reliable;
            if (OnSenderThread)
            {
                var data = reader.GetRemainingBytes();
                _deferred.Enqueue(() => Received(peer, data, channel));
                return;
            }

            Received(peer, reader.GetRemainingBytesSegment(), channel);
        };
        _listener.PeerDisconnectedEvent += (peer, info) =>
        {
            var reason = info.Reason.ToString();
            if (OnSenderThread)
            {
                _deferred.Enqueue(() => Disconnected(peer, reason));
                return;
            }

            Disconnected(peer, reason);
        };
        var ipv6 = bindAddress.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? bindAddress : IPAddress.IPv6None;
        var ipv4 = bindAddress.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? bindAddress : IPAddress.None;
        if (!_manager.Start(ipv4, ipv6, port, true))
        {
            throw new InvalidOperationException($"Cannot listen on UDP {bindAddress}:{port}.");
        }

        // The manager keeps its socket to itself; it is read here only to wait for data on it.
        _socket = typeof(LiteNetManager).GetField(
            ipv4.Equals(IPAddress.None) ? "_udpSocketv6" : "_udpSocketv4",
            BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(_manager) as Socket;
        if (sendThread)
        {
            _sender = new Thread(SendLoop) { IsBackground = true, Name = "RoomServerSend" };
            _sender.Start();
        }
    }

    private bool OnSenderThread => _sender is not null && Environment.CurrentManagedThreadId == _sender.ManagedThreadId;

    /// <summary>CPU time used so far by the sender thread, in seconds (0 without one).</summary>
    public double SenderCpuSeconds => _senderOsThreadId == 0 ? 0 : ThreadCpu.Nanoseconds(_senderOsThreadId) / 1e9;

    /// <summary>Time the sender thread has spent ready to run but waiting for a CPU, in seconds.</summary>
    public double SenderRunQueueSeconds => ThreadCpu.WaitNanoseconds(_senderOsThreadId) / 1e9;

    /// <summary>The bound port (useful when port 0 asked for a free one).</summary>
    public int Port => _manager.LocalPort;

    public int ConnectionCount => _peers.Count;

    public void Poll(IServerTransportHandler handler)
    {
        _handler = handler;
        while (_deferred.TryDequeue(out var deferred))
        {
            deferred();
        }

        // No update here: the one after this tick's handling (Flush) sends, acknowledges and
        // resends for every peer; a second pass over all peers per tick only cost time.
        //
        // Read until the socket is drained (within reason), so a burst never waits for the next tick.
        for (var round = 0; round < 16; round++)
        {
            _received = 0;
            _manager.PollEvents();
            if (_received < ReceiveBatch / 2)
            {
                break;
            }
        }
    }

    /// <summary>Messages received by the last <see cref="Poll"/>.</summary>
    public int LastPollCount => _received;

    public void Send(int connectionId, byte[] data, DeliveryChannel channel)
    {
        if (_peers.TryGetValue(connectionId, out var peer))
        {
            peer.Send(data, 0, channel == DeliveryChannel.Unreliable ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
            _sendsSinceFlush++;
        }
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
        var sends = _sendsSinceFlush;
        _sendsSinceFlush = 0;
        if (_sender is null || _removalDue)
        {
            // The update that drops long-disconnected peers changes the manager's peer set without
            // its lock (manual mode), so it runs here, between reads, never beside them.
            lock (_updateGate)
            {
                _removalDue = false;
                Update();
            }
        }
        else if (sends <= InlineFlushSends && _updateGate.TryEnter())
        {
            // A light tick sends at once from here: handing it over would only add the sender's
            // wake-up to every message's way.
            try
            {
                Update();
            }
            finally
            {
                _updateGate.Exit();
            }
        }
        else
        {
            _flushSignal.Set();
        }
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
        if (_sender is not null)
        {
            _stopSender = true;
            _flushSignal.Set();
            _sender.Join();
        }

        _manager.DisconnectAll(Encoding.UTF8.GetBytes("server shut down"));
        Update();
        _manager.Stop();
        _flushSignal.Dispose();
    }

    private void SendLoop()
    {
        _senderOsThreadId = ThreadCpu.CurrentThreadOsId();
        while (!_stopSender)
        {
            // Woken after every tick; the timeout keeps acknowledgements, resends and pings going when ticks send nothing.
            _flushSignal.WaitOne(UpdateIntervalMs);
            if (_stopSender)
            {
                break;
            }

            var started = Stopwatch.GetTimestamp();
            if (RemovalDue())
            {
                _removalDue = true;
            }
            else
            {
                lock (_updateGate)
                {
                    Update();
                }
            }

            // An update walks every peer, so at most about one a millisecond: ticks that come
            // faster share the next one (a datagram per peer carrying several messages).
            var rest = MinUpdateIntervalMs - (int)Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (rest > 0)
            {
                Thread.Sleep(rest);
            }
        }
    }

    /// <summary>Whether the next update would drop a peer (the manager's own test for it).</summary>
    private bool RemovalDue()
    {
        foreach (var peer in _manager)
        {
            if (peer.ConnectionState == ConnectionState.Disconnected && peer.TimeSinceLastPacket > _manager.DisconnectTimeout)
            {
                return true;
            }
        }

        return false;
    }

    private void Accept(ConnectionRequest request)
    {
        if (_manager.ConnectedPeersCount >= _maxConnections)
        {
            request.Reject(Encoding.UTF8.GetBytes("server full"));
            return;
        }

        request.AcceptIfKey(ConnectionKey);
    }

    private void Connected(NetPeer peer)
    {
        _peers[peer.Id] = peer;
        _closedByServer.Remove(peer.Id);
        _handler?.OnConnected(peer.Id, peer.ToString() ?? "");
    }

    private void Received(NetPeer peer, ReadOnlyMemory<byte> data, DeliveryChannel channel)
    {
        _received++;
        _handler?.OnReceived(peer.Id, data, channel);
    }

    private void Disconnected(NetPeer peer, string reason)
    {
        _peers.Remove(peer.Id);
        if (!_closedByServer.Remove(peer.Id))
        {
            _handler?.OnDisconnected(peer.Id, reason);
        }
    }

    private void Update()
    {
        var now = Stopwatch.GetTimestamp();
        var elapsed = (float)Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds;
        _lastUpdate = now;
        _manager.ManualUpdate(elapsed);
    }
}
