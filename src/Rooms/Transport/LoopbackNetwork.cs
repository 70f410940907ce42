namespace Rooms.Transport;

/// <summary>
/// An in-process network between one room server and any number of clients, with seeded latency,
/// jitter and loss. Each direction of a link keeps its order as a real link does: the delay of
/// every packet varies, but none overtakes an earlier one, except the unreliable packets that the
/// reorder probability picks. Reliable packets are never lost; unreliable packets may be lost and
/// a late one is dropped (sequenced), as a reliable UDP layer would deliver them.
/// Packets become visible when the clock reaches their delivery time, so a <see cref="ManualClock"/>
/// steps the whole network deterministically; with a <see cref="RealClock"/> it runs in real time
/// and may be polled from several threads.
/// </summary>
public sealed class LoopbackNetwork
{
    private readonly object _gate = new();
    private readonly Random _random;
    private readonly Dictionary<int, LoopbackLink> _links = [];
    private readonly PriorityQueue<LoopbackPacket, (double, long)> _toServer = new();
    private long _order;
    private int _nextConnectionId = 1;
    private LoopbackServerTransport? _server;

    public LoopbackNetwork(IRoomClock clock, LoopbackSettings? settings = null)
    {
        Clock = clock;
        Settings = settings ?? new LoopbackSettings();
        _random = new Random(Settings.Seed);
    }

    public IRoomClock Clock { get; }

    /// <summary>The network conditions; may be changed while running.</summary>
    public LoopbackSettings Settings { get; set; }

    /// <summary>The server side; one per network.</summary>
    public LoopbackServerTransport Listen()
    {
        lock (_gate)
        {
            if (_server is not null)
            {
                throw new InvalidOperationException("This network already has a server.");
            }

            _server = new LoopbackServerTransport(this);
            return _server;
        }
    }

    /// <summary>A new client endpoint; it connects when its owner calls <see cref="IClientTransport.Connect"/>.</summary>
    public LoopbackClientTransport CreateClient() => new(this);

    internal void ClientConnect(LoopbackClientTransport client)
    {
        lock (_gate)
        {
            client.Inbox.Clear();
            var link = new LoopbackLink(_nextConnectionId++, client);
            _links[link.Id] = link;
            client.Link = link;
            EnqueueToServer(link, new LoopbackPacket { Kind = LoopbackPacketKind.Connect, ConnectionId = link.Id });
        }
    }

    internal void ClientSend(LoopbackLink link, byte[] data, DeliveryChannel channel)
    {
        lock (_gate)
        {
            if (!link.Open)
            {
                return;
            }

            var sequence = channel == DeliveryChannel.Unreliable ? link.NextUnreliableToServer++ : 0;
            EnqueueToServer(link, new LoopbackPacket
            {
                Kind = LoopbackPacketKind.Data,
                ConnectionId = link.Id,
                Data = data,
                Channel = channel,
                UnreliableSequence = sequence,
            });
        }
    }

    internal void ClientDisconnect(LoopbackLink link)
    {
        lock (_gate)
        {
            if (!link.Open)
            {
                return;
            }

            link.Open = false;
            EnqueueToServer(link, new LoopbackPacket
            {
                Kind = LoopbackPacketKind.Disconnect,
                ConnectionId = link.Id,
                Reason = "client disconnected",
            });
        }
    }

    internal void ServerSend(int connectionId, LoopbackPacket packet)
    {
        lock (_gate)
        {
            if (!_links.TryGetValue(connectionId, out var link) || !link.Open)
            {
                return;
            }

            if (packet.Kind == LoopbackPacketKind.Disconnect)
            {
                link.Open = false;
                _links.Remove(connectionId);
            }

            var reliable = packet.Kind != LoopbackPacketKind.Data || packet.Channel == DeliveryChannel.Reliable;
            if (!reliable && Lost())
            {
                return;
            }

            var at = DeliveryTime();
            if (reliable || !Reordered())
            {
                at = Math.Max(at, link.LastDeliveryToClient);
            }

            link.LastDeliveryToClient = Math.Max(link.LastDeliveryToClient, at);

            var sequenced = reliable
                ? packet
                : new LoopbackPacket
                {
                    Kind = packet.Kind,
                    ConnectionId = packet.ConnectionId,
                    Data = packet.Data,
                    Channel = packet.Channel,
                    UnreliableSequence = link.NextUnreliableToClient++,
                };
            link.Client.Inbox.Enqueue(sequenced, (at, _order++));
        }
    }

    internal List<LoopbackPacket> TakeForServer()
    {
        var now = Clock.Now;
        var due = new List<LoopbackPacket>();
        lock (_gate)
        {
            while (_toServer.TryPeek(out var packet, out var key) && key.Item1 <= now)
            {
                _toServer.Dequeue();
                if (packet.Kind == LoopbackPacketKind.Data && packet.Channel == DeliveryChannel.Unreliable
                    && _links.TryGetValue(packet.ConnectionId, out var link))
                {
                    if (packet.UnreliableSequence <= link.LastDeliveredUnreliableToServer)
                    {
                        continue;
                    }

                    link.LastDeliveredUnreliableToServer = packet.UnreliableSequence;
                }

                due.Add(packet);
            }
        }

        return due;
    }

    internal List<LoopbackPacket> TakeForClient(LoopbackClientTransport client)
    {
        var now = Clock.Now;
        var due = new List<LoopbackPacket>();
        lock (_gate)
        {
            while (client.Inbox.TryPeek(out var packet, out var key) && key.Item1 <= now)
            {
                client.Inbox.Dequeue();
                if (packet.Kind == LoopbackPacketKind.Data && packet.Channel == DeliveryChannel.Unreliable)
                {
                    if (packet.UnreliableSequence <= client.LastDeliveredUnreliable)
                    {
                        continue;
                    }

                    client.LastDeliveredUnreliable = packet.UnreliableSequence;
                }

                due.Add(packet);
            }
        }

        return due;
    }

    internal void ServerClosed()
    {
        lock (_gate)
        {
            foreach (var link in _links.Values.ToList())
            {
                ServerSend(link.Id, new LoopbackPacket
                {
                    Kind = LoopbackPacketKind.Disconnect,
                    ConnectionId = link.Id,
                    Reason = "server shut down",
                });
            }

            _server = null;
        }
    }

    internal bool HasServer
    {
        get
        {
            lock (_gate)
            {
                return _server is not null;
            }
        }
    }

    private void EnqueueToServer(LoopbackLink link, LoopbackPacket packet)
    {
        var reliable = packet.Kind != LoopbackPacketKind.Data || packet.Channel == DeliveryChannel.Reliable;
        if (!reliable && Lost())
        {
            return;
        }

        var at = DeliveryTime();
        if (reliable || !Reordered())
        {
            at = Math.Max(at, link.LastDeliveryToServer);
        }

        link.LastDeliveryToServer = Math.Max(link.LastDeliveryToServer, at);

        _toServer.Enqueue(packet, (at, _order++));
    }

    private bool Lost() => Settings.Loss > 0 && _random.NextDouble() < Settings.Loss;

    private bool Reordered() => Settings.ReorderProbability > 0 && _random.NextDouble() < Settings.ReorderProbability;

    private double DeliveryTime()
    {
        var delayMs = Settings.LatencyMs;
        if (Settings.JitterMs > 0)
        {
            delayMs += ((_random.NextDouble() * 2) - 1) * Settings.JitterMs;
        }

        return Clock.Now + (Math.Max(delayMs, 0) / 1000.0);
    }
}
