using System.Numerics;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Client;

/// <summary>
/// The client of the room service. Every operation is called from the client's main thread; every
/// notification is delivered through the dispatcher given at construction (by default inline, on
/// the thread that calls <see cref="Service"/>). Drive it either by calling <see cref="Service"/>
/// once per frame, or by <see cref="StartBackgroundService"/> with a dispatcher that posts to the
/// main thread (a SynchronizationContext, for instance).
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly IClientTransport _transport;
    private readonly IRoomClock _clock;
    private readonly Action<Action> _dispatch;
    private readonly QueueingTransportHandler _inbound = new();
    private readonly ServerClockEstimator _serverClock = new();
    private readonly Dictionary<int, NetworkObject> _objects = [];
    private Thread? _backgroundThread;
    private volatile bool _stopBackground;
    private int _drainPosted;
    private double _connectStartedAt;
    private double _lastPingAt = double.NegativeInfinity;
    private int _pingsSent;
    private int _nextViewId;
    private bool _helloSent;

    public RoomClient(IClientTransport transport, RoomClientSettings? settings = null, IRoomClock? clock = null, Action<Action>? dispatcher = null)
    {
        _transport = transport;
        _clock = clock ?? new RealClock();
        _dispatch = dispatcher ?? (action => action());
        Settings = settings ?? new RoomClientSettings();
        LocalPlayer = new Player(this, 0, "", isLocal: true);
    }

    public RoomClient(IClientTransport transport, RoomClientSettings? settings, IRoomClock? clock, SynchronizationContext mainThread)
        : this(transport, settings, clock, action => mainThread.Post(_ => action(), null))
    {
    }

    public RoomClientSettings Settings { get; }

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Connected to the service (not necessarily authenticated yet).</summary>
    public bool IsConnected => State is ClientState.Authenticating or ClientState.ConnectedToMaster or ClientState.Joining
        or ClientState.Joined or ClientState.Leaving;

    /// <summary>Connected, authenticated and free to run operations (matchmaking or in a room).</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.Joined;

    /// <summary>In a room: joined, or coming back to it after a lost connection (<see cref="ClientState.Reconnecting"/>).</summary>
    public bool InRoom => State is ClientState.Joined or ClientState.Reconnecting && CurrentRoom is not null;

    /// <summary>The room this client is in, or null.</summary>
    public Room? CurrentRoom { get; private set; }

    /// <summary>This client's player; its properties may be set before joining and travel with the join.</summary>
    public Player LocalPlayer { get; }

    /// <summary>The active players of the room ordered by actor number (empty outside a room).</summary>
    public Player[] PlayerList => CurrentRoom?.PlayersByNumber.Values.Where(p => !p.IsInactive).ToArray() ?? [];

    public Player[] PlayerListOthers => PlayerList.Where(p => !p.IsLocal).ToArray();

    /// <summary>Whether this client is the room's master client (the host). May change at any moment.</summary>
    public bool IsMasterClient => LocalPlayer.IsMasterClient;

    public Player? MasterClient => CurrentRoom is { } room ? FindPlayer(room.MasterClientId) : null;

    /// <summary>The room service's shared clock in seconds: the same on every client of a room, never decreasing.</summary>
    public double ServerTime => _serverClock.ServerTime(_clock.Now);

    /// <summary>The best recent round trip to the server, in seconds.</summary>
    public double RoundTripTime => _serverClock.RoundTripTime;

    /// <summary>The networked objects this client knows, by view id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> NetworkObjects => _objects;

    /// <summary>The level last loaded through <see cref="LoadLevel"/> or followed from the master client.</summary>
    public string LoadedLevel { get; private set; } = "";

    /// <summary>Connected and authenticated: matchmaking may start.</summary>
    public event Action? Connected;

    /// <summary>The connection is gone, with the cause and the server's reason when it gave one.</summary>
    public event Action<DisconnectCause, string>? Disconnected;

    public event Action? JoinedRoom;

    /// <summary>Join-random-or-create failed (the code and a text saying why).</summary>
    public event Action<ErrorCode, string>? JoinRoomFailed;

    public event Action? LeftRoom;

    public event Action<Player>? PlayerEnteredRoom;

    public event Action<Player>? PlayerLeftRoom;

    /// <summary>Room properties changed (the changed keys; a null value means removed). The writer is notified too.</summary>
    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesUpdated;

    /// <summary>The room's open flag, visible flag or max players changed.</summary>
    public event Action? RoomStateUpdated;

    /// <summary>A player's properties changed (the changed keys). The writer is notified too.</summary>
    public event Action<Player, IReadOnlyDictionary<string, object?>>? PlayerPropertiesUpdated;

    public event Action<Player>? MasterClientSwitched;

    public event Action<EventData>? EventReceived;

    /// <summary>A networked object was created: the game builds it from the template name with the creation data.</summary>
    public event Action<NetworkObject>? ObjectInstantiated;

    public event Action<NetworkObject>? ObjectDestroyed;

    /// <summary>A remote call arrived (also raised on the object itself).</summary>
    public event Action<RpcCall>? RpcReceived;

    /// <summary>A state update arrived (also raised on the object itself).</summary>
    public event Action<NetworkObject, StateUpdate>? StateReceived;

    /// <summary>This client should load a level: asked locally, or followed from the master client.</summary>
    public event Action<string>? LevelLoadRequested;

    public event Action<WebRpcResponse>? WebRpcAnswered;

    /// <summary>The server refused an operation; the session goes on.</summary>
    public event Action<ErrorCode, string>? ErrorReceived;

    /// <summary>
    /// The connection dropped while in a room and the client is coming back (<see cref="ClientState.Reconnecting"/>);
    /// <see cref="Rejoined"/> follows, or <see cref="Disconnected"/> when the room's player time-to-live runs out.
    /// </summary>
    public event Action<DisconnectCause, string>? ConnectionLost;

    /// <summary>Back in the same room as the same actor after a lost connection; what changed meanwhile was notified just before.</summary>
    public event Action? Rejoined;

    /// <summary>Starts connecting with <see cref="Settings"/>; <see cref="Connected"/> or <see cref="Disconnected"/> follows.</summary>
    public bool Connect()
    {
        if (State != ClientState.Disconnected)
        {
            return false;
        }

        State = ClientState.Connecting;
        _connectStartedAt = _clock.Now;
        _serverClock.Reset();
        _pingsSent = 0;
        BeginConnectAttempts();
        _transport.Connect();
        return true;
    }

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows with <see cref="DisconnectCause.DisconnectByClient"/>.</summary>
    public void Disconnect()
    {
        if (!CancelConnectRetry())
        {
            _transport.Disconnect();
        }
    }

    /// <summary>
    /// Receives what arrived and delivers its notifications; sends clock pings. Call once per
    /// frame from the main thread (not needed after <see cref="StartBackgroundService"/>).
    /// </summary>
    public void Service()
    {
        if (_backgroundThread is null)
        {
            _transport.Poll(_inbound);
        }

        _dispatch(ProcessInbound);
    }

    /// <summary>
    /// Polls the network on a background thread and posts the handling to the dispatcher, so a
    /// main thread that only pumps its dispatcher still gets every notification.
    /// </summary>
    public void StartBackgroundService(int intervalMs = 2)
    {
        if (_backgroundThread is not null)
        {
            return;
        }

        _stopBackground = false;
        _backgroundThread = new Thread(() =>
        {
            while (!_stopBackground)
            {
                _transport.Poll(_inbound);
                if (Interlocked.Exchange(ref _drainPosted, 1) == 0)
                {
                    _dispatch(() =>
                    {
                        Volatile.Write(ref _drainPosted, 0);
                        ProcessInbound();
                    });
                }

                Thread.Sleep(intervalMs);
            }
        })
        {
            IsBackground = true,
            Name = "RoomClient",
        };
        _backgroundThread.Start();
    }

    public void Dispose()
    {
        _stopBackground = true;
        _backgroundThread?.Join();
        _backgroundThread = null;
        _transport.Dispose();
    }

    internal Player? FindPlayer(int actorNumber) =>
        actorNumber == 0 ? null : CurrentRoom?.PlayersByNumber.GetValueOrDefault(actorNumber);

    /// <summary>Sends a message as it stands, bypassing the client's own checks (tests of the server's checks).</summary>
    internal void SendRaw(ClientMessage message) => Send(message);

    internal void SendRawBytes(byte[] bytes) => _transport.Send(bytes, DeliveryChannel.Reliable);

    private void Send(ClientMessage message, DeliveryChannel channel = DeliveryChannel.Reliable)
    {
        var bytes = WireCodec.Encode(message);
        if (State == ClientState.Reconnecting)
        {
            Hold(bytes, channel);
            return;
        }

        _transport.Send(bytes, channel);
    }

    private void SendDirect(ClientMessage message) => _transport.Send(WireCodec.Encode(message), DeliveryChannel.Reliable);

    private void ProcessInbound()
    {
        while (_inbound.Queue.TryDequeue(out var item))
        {
            switch (item.Kind)
            {
                case ClientInboundKind.Connected:
                    OnTransportConnected();
                    break;
                case ClientInboundKind.Disconnected:
                    OnTransportDisconnected(item.Cause, item.Reason);
                    break;
                default:
                    OnMessageBytes(item.Data);
                    break;
            }
        }

        RunTimers();
    }

    private void RunTimers()
    {
        var now = _clock.Now;
        if (RunConnectRetry(now))
        {
            return;
        }

        if ((State is ClientState.Connecting or ClientState.Authenticating || Redirecting) && now - _connectStartedAt > Settings.ConnectTimeoutSeconds)
        {
            _transport.Disconnect();
            OnTransportDisconnected(DisconnectCause.Timeout, "the room service did not answer");
            return;
        }

        if (State == ClientState.Reconnecting)
        {
            RunReconnect(now);
            return;
        }

        // Nothing but the handshake goes to a node before it welcomed this client (a redirect's new connection).
        if ((State is ClientState.ConnectedToMaster or ClientState.Joining or ClientState.Joined or ClientState.Leaving) && !(Redirecting && !_redirectWelcomed))
        {
            var interval = _pingsSent < 5 ? 0.05 : Settings.PingIntervalSeconds;
            if (now - _lastPingAt >= interval)
            {
                _lastPingAt = now;
                _pingsSent++;
                Send(new Ping { ClientTime = now });
            }
        }
    }

    private void OnTransportConnected()
    {
        if (State == ClientState.Reconnecting)
        {
            OnReconnectTransportConnected();
            return;
        }

        if (Redirecting)
        {
            _helloSent = false;
            return;
        }

        if (State != ClientState.Connecting)
        {
            return;
        }

        // The server speaks first (its key and nonce); the Hello follows its ServerHello.
        State = ClientState.Authenticating;
        _helloSent = false;
    }

    /// <summary>
    /// Answers the server's first word with the Hello: sealed to its key (and the session's datagrams authenticated
    /// from then on), or plain for an in-process service. A network transport never sends its Hello plain.
    /// </summary>
    private void OnServerHello(ServerHello serverHello)
    {
        if (_helloSent)
        {
            return;
        }

        _helloSent = true;
        var key = serverHello.PublicKey ?? [];
        if (key.Length == 0)
        {
            if (_transport is IClientSessionKeySink)
            {
                FailHandshake("the room server offered no key to seal the handshake to");
                return;
            }

            SendDirect(Hello());
            return;
        }

        if (key.Length != Security.SessionCrypto.PublicKeySize || (serverHello.Nonce?.Length ?? 0) != Security.SessionCrypto.NonceSize)
        {
            FailHandshake("the room server's handshake is malformed");
            return;
        }

        if (CheckServerKey(Convert.ToBase64String(key)) is { } refusal)
        {
            FailHandshake(refusal);
            return;
        }

        try
        {
            var (ephemeral, sealedHello, keys) = Security.SessionCrypto.Seal(key, serverHello.Nonce, WireCodec.Encode(Hello()));

            // Keys first: the server's tagged answer may come back before this method returns.
            (_transport as IClientSessionKeySink)?.InstallSessionKeys(keys.ClientToServer, keys.ServerToClient);
            SendDirect(new SealedHello { EphemeralPublicKey = ephemeral, Ciphertext = sealedHello });
        }
        catch (System.Security.Cryptography.CryptographicException e)
        {
            FailHandshake("the room server's key is not usable: " + e.Message);
        }
    }

    private void FailHandshake(string reason)
    {
        _transport.Disconnect();
        OnTransportDisconnected(DisconnectCause.DisconnectByServer, "handshake refused: " + reason);
    }

    private Hello Hello() =>
        new()
        {
            ProtocolVersion = WireCodec.ProtocolVersion,
            AppId = Settings.AppId,
            AppVersion = Settings.AppVersion,
            UserId = Settings.AuthValues.UserId,
            AuthParameters = new Dictionary<string, string>(Settings.AuthValues.Parameters, StringComparer.Ordinal),
        };

    private void OnTransportDisconnected(DisconnectCause cause, string reason)
    {
        if (State == ClientState.Disconnected)
        {
            return;
        }

        if (cause == DisconnectCause.DisconnectByServer && reason.StartsWith("authentication failed", StringComparison.Ordinal))
        {
            cause = DisconnectCause.AuthenticationFailed;
        }

        if (State == ClientState.Reconnecting)
        {
            OnReconnectAttemptFailed(cause, reason);
            return;
        }

        if (State == ClientState.Joined && CanRejoin(cause))
        {
            BeginReconnect(cause, reason);
            return;
        }

        if (TryRetryConnect(cause))
        {
            return;
        }

        _redirectRoom = null;
        _pendingJoin = null;
        ClearRoom();
        State = ClientState.Disconnected;
        Disconnected?.Invoke(cause, reason);
    }

    private void OnMessageBytes(byte[] data)
    {
        ServerMessage message;
        try
        {
            message = WireCodec.DecodeServer(data);
        }
        catch (WireFormatException e)
        {
            // A server that speaks nonsense cannot be trusted with the session.
            _transport.Disconnect();
            OnTransportDisconnected(DisconnectCause.Exception, "malformed message from the room service: " + e.Message);
            return;
        }

        Handle(message);
    }

    private void ClearRoom()
    {
        CurrentRoom = null;
        _objects.Clear();
        _rejoinToken = "";
        _lastCacheSeq = 0;
        _held.Clear();
        _heldBytes = 0;
        _pendingCreations.Clear();
        LocalPlayer.ActorNumber = 0;
        LocalPlayer.IsInactive = false;
    }

    private int AllocateViewId()
    {
        var baseId = LocalPlayer.ActorNumber * 100_000;
        for (var tries = 0; tries < 99_999; tries++)
        {
            _nextViewId = (_nextViewId % 99_999) + 1;
            if (!_objects.ContainsKey(baseId + _nextViewId))
            {
                return baseId + _nextViewId;
            }
        }

        return 0;
    }

    private static Dictionary<string, object?> Copy(IReadOnlyDictionary<string, object?> table) =>
        new(table, StringComparer.Ordinal);

    private static void Merge(Dictionary<string, object?> table, IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                table.Remove(key);
            }
            else
            {
                table[key] = value;
            }
        }
    }

    private NetworkObject AddObject(int viewId, string template, int owner, int creator, Vector3 position, Quaternion rotation, object?[]? data)
    {
        var obj = new NetworkObject(this, viewId, template, owner, creator, position, rotation, data ?? []);
        _objects[viewId] = obj;
        return obj;
    }
}
