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

    /// <summary>
    /// Cuts the client off for <paramref name="seconds"/>: nothing passes either way, as when a phone loses its
    /// network. A link that stays silent for <see cref="LoopbackSettings.DisconnectTimeoutMs"/> is reported lost to
    /// both ends; connection attempts during the cut time out the same way.
    /// </summary>
    public void Cut(LoopbackClientTransport client, double seconds)
    {
        ArgumentNullException.ThrowIfNull(client);
        lock (_gate)
        {
            client.CutUntil = Clock.Now + seconds;
            if (client.Link is { Open: true } link && double.IsNaN(link.SilentSince))
            {
                link.SilentSince = Clock.Now;
            }
        }
    }

    internal void ClientConnect(LoopbackClientTransport client)
    {
        lock (_gate)
        {
            client.Inbox.Clear();
            var link = new LoopbackLink(_nextConnectionId++, client);
            if (client.CutUntil > Clock.Now)
            {
                link.SilentSince = Clock.Now;
            }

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
            TimeOutSilentLinks(now);
            List<LoopbackPacket>? held = null;
            while (_toServer.TryPeek(out var packet, out var key) && key.Item1 <= now)
            {
                _toServer.Dequeue();
                if (packet.Kind != LoopbackPacketKind.Disconnect && _links.TryGetValue(packet.ConnectionId, out var from) && from.Client.CutUntil > now)
                {
                    // Cut off: what a reliable layer would resend arrives once the cut ends; the rest is lost.
                    if (packet.Kind != LoopbackPacketKind.Data || packet.Channel == DeliveryChannel.Reliable)
                    {
                        (held ??= []).Add(packet);
                    }

                    continue;
                }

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

            foreach (var packet in held ?? [])
            {
                _toServer.Enqueue(packet, (_links[packet.ConnectionId].Client.CutUntil, _order++));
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
            List<LoopbackPacket>? held = null;
            while (client.Inbox.TryPeek(out var packet, out var key) && key.Item1 <= now)
            {
                client.Inbox.Dequeue();
                if (client.CutUntil > now && !packet.TimedOut)
                {
                    if (packet.Kind != LoopbackPacketKind.Data || packet.Channel == DeliveryChannel.Reliable)
                    {
                        (held ??= []).Add(packet);
                    }

                    continue;
                }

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

            foreach (var packet in held ?? [])
            {
                client.Inbox.Enqueue(packet, (client.CutUntil, _order++));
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

    // Called under the gate: silent links past the time-out are closed on both ends.
    private void TimeOutSilentLinks(double now)
    {
        List<LoopbackLink>? late = null;
        foreach (var link in _links.Values)
        {
            if (link.Open && !double.IsNaN(link.SilentSince))
            {
                if (link.Client.CutUntil <= now)
                {
                    link.SilentSince = double.NaN;
                }
                else if ((now - link.SilentSince) * 1000 >= Settings.DisconnectTimeoutMs)
                {
                    (late ??= []).Add(link);
                }
            }
        }

        foreach (var link in late ?? [])
        {
            link.Open = false;
            _links.Remove(link.Id);
            var reason = "the connection timed out";
            _toServer.Enqueue(new LoopbackPacket { Kind = LoopbackPacketKind.Disconnect, ConnectionId = link.Id, Reason = reason, TimedOut = true }, (now, _order++));
            link.Client.Inbox.Enqueue(new LoopbackPacket { Kind = LoopbackPacketKind.Disconnect, ConnectionId = link.Id, Reason = reason, TimedOut = true }, (now, _order++));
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
