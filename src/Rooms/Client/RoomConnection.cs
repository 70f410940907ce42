using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Client;

/// <summary>
/// A client's connection to the room service, under the room session it carries: the handshake (the Hello sealed to
/// the server's key, which <see cref="ServerKeyTrust"/> vouches for), connects tried again while they fail on the way
/// in, redirects to the node that holds the room, reconnecting to the room after a lost connection (reliable
/// messages held meanwhile), the clock pings and the shared clock. It owns the transport, receives on the thread
/// that services it and delivers everything through the dispatcher. The game sees one connect, one join and one
/// room throughout.
/// </summary>
internal sealed class RoomConnection : IDisposable
{
    /// <summary>Pause between two rejoin attempts that failed at once (server unreachable), so a dead network is not hammered.</summary>
    private const double RejoinPauseSeconds = 0.25;

    private readonly IClientTransport _transport;
    private readonly IRoomClock _clock;
    private readonly Action<Action> _dispatch;
    private readonly QueueingTransportHandler _inbound = new();
    private readonly ServerClockEstimator _serverClock = new();
    private readonly ConnectRetry _retry = new();
    private readonly HeldMessages _held = new();
    private readonly ServerKeyTrust _keys;
    private IConnectionSession? _session;
    private Thread? _backgroundThread;
    private volatile bool _stopBackground;
    private int _drainPosted;
    private double _connectStartedAt;
    private double _lastPingAt = double.NegativeInfinity;
    private int _pingsSent;
    private bool _helloSent;
    private string? _redirectRoom;
    private string _redirectTicket = "";
    private bool _redirectWelcomed;
    private ReconnectPhase _phase;
    private double _reconnectDeadline;
    private double _nextAttemptAt;
    private DisconnectCause _lostCause;
    private string _lostReason = "";

    public RoomConnection(IClientTransport transport, RoomClientSettings settings, IRoomClock clock, Action<Action> dispatch)
    {
        _transport = transport;
        _clock = clock;
        _dispatch = dispatch;
        Settings = settings;
        _keys = new ServerKeyTrust(settings, transport);
    }

    private enum ReconnectPhase
    {
        Waiting,
        Connecting,
        Authenticating,
        AwaitingRoom,
    }

    public RoomClientSettings Settings { get; }

    public LinkState State { get; private set; }

    /// <summary>The room service's shared clock in seconds: the same on every client of a room, never decreasing.</summary>
    public double ServerTime => _serverClock.ServerTime(_clock.Now);

    /// <summary>The best recent round trip to the server, in seconds.</summary>
    public double RoundTripTime => _serverClock.RoundTripTime;

    /// <summary>Attempts made by the current connect so far (the first included); 0 before the first connect.</summary>
    public int ConnectAttempts => _retry.Attempts;

    /// <summary>Connect attempts made again over this connection's life (first connects and redirects' connects).</summary>
    public int ConnectRetries => _retry.Retries;

    private IConnectionSession Session => _session ?? throw new InvalidOperationException("no room session is attached to the connection");

    public event Action? Connected;

    public event Action<DisconnectCause, string>? Disconnected;

    public event Action<DisconnectCause, string>? ConnectionLost;

    public event Action? Rejoined;

    /// <summary>Attaches the room session this connection carries (once, before connecting).</summary>
    public void Attach(IConnectionSession session) => _session ??= session;

    public bool Connect()
    {
        if (State != LinkState.Disconnected)
        {
            return false;
        }

        State = LinkState.Connecting;
        _connectStartedAt = _clock.Now;
        _serverClock.Reset();
        _pingsSent = 0;
        _retry.Begin();
        _transport.Connect();
        return true;
    }

    public void Disconnect()
    {
        if (_retry.IsScheduled)
        {
            // Waiting to try again: there is no connection to close, so it ends here.
            _retry.Cancel();
            OnTransportDisconnected(DisconnectCause.DisconnectByClient, "disconnected by the client");
            return;
        }

        _transport.Disconnect();
    }

    public void Service()
    {
        if (_backgroundThread is null)
        {
            _transport.Poll(_inbound);
        }

        _dispatch(ProcessInbound);
    }

    public void StartBackgroundService(int intervalMs)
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

    /// <summary>Sends an operation; while reconnecting a reliable one is held until the room is back.</summary>
    public void Send(ClientMessage message, DeliveryChannel channel = DeliveryChannel.Reliable)
    {
        var bytes = WireCodec.Encode(message);
        if (State == LinkState.Reconnecting)
        {
            _held.Hold(bytes, channel);
            return;
        }

        _transport.Send(bytes, channel);
    }

    /// <summary>Sends bytes as they stand, whatever they hold (tests of the server's checks).</summary>
    public void SendRawBytes(byte[] bytes) => _transport.Send(bytes, DeliveryChannel.Reliable);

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

        if (State is LinkState.Connecting or LinkState.Authenticating or LinkState.Redirecting && now - _connectStartedAt > Settings.ConnectTimeoutSeconds)
        {
            _transport.Disconnect();
            OnTransportDisconnected(DisconnectCause.Timeout, "the room service did not answer");
            return;
        }

        if (State == LinkState.Reconnecting)
        {
            RunReconnect(now);
            return;
        }

        // Nothing but the handshake goes to a node before it welcomed this client (a redirect's new connection).
        if (State == LinkState.Ready || (State == LinkState.Redirecting && _redirectWelcomed))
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
        switch (State)
        {
            case LinkState.Reconnecting when _phase == ReconnectPhase.Connecting:
                _phase = ReconnectPhase.Authenticating;
                _helloSent = false;
                break;
            case LinkState.Redirecting:
                _helloSent = false;
                break;
            case LinkState.Connecting:
                // The server speaks first (its key and nonce); the Hello follows its ServerHello.
                State = LinkState.Authenticating;
                _helloSent = false;
                break;
        }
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

    private void Handle(ServerMessage message)
    {
        switch (message)
        {
            case Welcome welcome:
                OnWelcome(welcome);
                break;
            case ServerHello serverHello:
                if (State is LinkState.Authenticating or LinkState.Redirecting || (State == LinkState.Reconnecting && _phase == ReconnectPhase.Authenticating))
                {
                    OnServerHello(serverHello);
                }

                break;
            case Pong pong:
                _serverClock.Add(pong.ClientTime, pong.ServerTime, _clock.Now);
                break;
            case Redirect redirect:
                OnRedirect(redirect);
                break;
            case JoinFailed failed when State == LinkState.Reconnecting:
                _transport.Disconnect();
                GiveUpRejoin(DisconnectCause.DisconnectByServer, "the room could not be rejoined: " + (failed.Message ?? ""));
                break;
            case JoinFailed failed:
                EndRedirect();
                Session.OnJoinFailed(failed.Code, failed.Message ?? "");
                break;
            case Joined { Rejoined: true } joined:
                if (State == LinkState.Reconnecting && _phase == ReconnectPhase.AwaitingRoom && Session.Seat is { } seat
                    && seat.RoomName == joined.Room?.Name && seat.ActorNumber == joined.LocalActorNumber)
                {
                    OnRejoined(joined);
                }

                break;
            case Joined joined:
                EndRedirect();
                Session.OnJoined(joined);
                break;
            default:
                Session.OnMessage(message);
                break;
        }
    }

    private void OnWelcome(Welcome welcome)
    {
        _keys.OnWelcomed();
        switch (State)
        {
            case LinkState.Authenticating:
                State = LinkState.Ready;
                Session.OnWelcomed(welcome.UserId);
                _serverClock.Seed(welcome.ServerTime, _clock.Now);
                _lastPingAt = double.NegativeInfinity;
                RunTimers();
                Connected?.Invoke();
                break;
            case LinkState.Reconnecting when _phase == ReconnectPhase.Authenticating && Session.Seat is { } seat:
                // Authenticated again: ask for the old actor.
                _phase = ReconnectPhase.AwaitingRoom;
                SendDirect(new Rejoin { RoomName = seat.RoomName, ActorNumber = seat.ActorNumber, Token = seat.Token, LastCacheSeq = seat.LastCacheSeq });
                break;
            case LinkState.Redirecting:
                // Authenticated on the room's node: the join again, for the placed room.
                _serverClock.Seed(welcome.ServerTime, _clock.Now);
                if (_redirectRoom is not null && Session.JoinFor(_redirectRoom, _redirectTicket) is { } join)
                {
                    _redirectWelcomed = true;
                    SendDirect(join);
                }

                break;
        }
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

        if (_keys.Check(Convert.ToBase64String(key), redirecting: State == LinkState.Redirecting, reconnecting: State == LinkState.Reconnecting) is { } refusal)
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
        if (State == LinkState.Disconnected)
        {
            return;
        }

        if (cause == DisconnectCause.DisconnectByServer && reason.StartsWith("authentication failed", StringComparison.Ordinal))
        {
            cause = DisconnectCause.AuthenticationFailed;
        }

        if (State == LinkState.Reconnecting)
        {
            OnReconnectAttemptFailed(cause, reason);
            return;
        }

        // A lost connection of a room that keeps players is won back, unless the loss was asked for.
        if (State == LinkState.Ready && Session.Phase == RoomPhase.Joined && Session.Seat is { } seat
            && cause is DisconnectCause.Timeout or DisconnectCause.Exception or DisconnectCause.CannotConnect or DisconnectCause.ServerBusy)
        {
            BeginReconnect(cause, reason, seat);
            return;
        }

        if (TryRetryConnect(cause))
        {
            return;
        }

        _redirectRoom = null;
        _held.Clear();
        Session.OnClosed();
        State = LinkState.Disconnected;
        Disconnected?.Invoke(cause, reason);
    }

    /// <summary>Schedules another attempt for a connect that failed on the way in; false when it is over (refused, or out of time).</summary>
    private bool TryRetryConnect(DisconnectCause cause)
    {
        var first = State is LinkState.Connecting or LinkState.Authenticating;
        if ((!first && State != LinkState.Redirecting) || !ConnectRetry.IsTransient(cause)
            || !_retry.Schedule(_clock.Now, _connectStartedAt + Settings.ConnectTimeoutSeconds))
        {
            return false;
        }

        if (first)
        {
            State = LinkState.Connecting;
        }

        _redirectWelcomed = false;
        return true;
    }

    /// <summary>Starts the scheduled attempt when it is due; true while one is scheduled.</summary>
    private bool RunConnectRetry(double now)
    {
        if (!_retry.IsScheduled)
        {
            return false;
        }

        if (State is not (LinkState.Connecting or LinkState.Redirecting))
        {
            _retry.Cancel();
            return false;
        }

        if (_retry.TakeDue(now))
        {
            _transport.Connect();
        }

        return true;
    }

    /// <summary>
    /// Follows a redirect to the worker or node that holds the room: connects there, goes through the handshake again
    /// and repeats the join for the placed room.
    /// </summary>
    private void OnRedirect(Redirect redirect)
    {
        var joining = State is LinkState.Ready or LinkState.Redirecting && Session.Phase == RoomPhase.Joining;
        if (!joining || _transport is not IRetargetableTransport retargetable || redirect.Port is <= 0 or > 65535 || string.IsNullOrEmpty(redirect.RoomName))
        {
            if (joining)
            {
                EndRedirect();
                Session.OnJoinFailed(ErrorCode.ServerError, "the room lives on another server this client cannot reach");
            }

            return;
        }

        State = LinkState.Redirecting;
        _redirectRoom = redirect.RoomName;
        _redirectTicket = redirect.Ticket;
        _redirectWelcomed = false;
        _keys.OnRedirected();

        // Another server, another clock: the estimate starts again (no room is joined yet, so nothing goes backwards).
        _serverClock.Reset();
        _pingsSent = 0;
        _transport.Disconnect();
        retargetable.Retarget(redirect.Host, redirect.Port);
        _connectStartedAt = _clock.Now;
        _retry.Begin();
        _transport.Connect();
    }

    /// <summary>The redirected join has its answer: the connection to the room's node is the connection now.</summary>
    private void EndRedirect()
    {
        _redirectRoom = null;
        if (State == LinkState.Redirecting)
        {
            State = LinkState.Ready;
        }
    }

    /// <summary>
    /// Comes back to the room after a lost connection: connects again with the same authentication values and asks
    /// for the old actor with the rejoin token of its join, all within the room's player time-to-live.
    /// </summary>
    private void BeginReconnect(DisconnectCause cause, string reason, RejoinTicket seat)
    {
        var now = _clock.Now;
        State = LinkState.Reconnecting;
        _lostCause = cause;
        _lostReason = reason;

        // The server counts the time-to-live from when it noticed the loss, which is no earlier than this.
        _reconnectDeadline = now + seat.PlayerTtlSeconds;
        _phase = ReconnectPhase.Waiting;
        _nextAttemptAt = now;
        ConnectionLost?.Invoke(cause, reason);
        RunReconnect(now);
    }

    private void RunReconnect(double now)
    {
        if (now >= _reconnectDeadline)
        {
            GiveUpRejoin(_lostCause, "the room could not be rejoined in time: " + _lostReason);
            return;
        }

        switch (_phase)
        {
            case ReconnectPhase.Waiting when now >= _nextAttemptAt:
                _phase = ReconnectPhase.Connecting;
                _connectStartedAt = now;
                _transport.Connect();
                break;
            case ReconnectPhase.Connecting or ReconnectPhase.Authenticating or ReconnectPhase.AwaitingRoom
                when now - _connectStartedAt > Settings.ConnectTimeoutSeconds:
                _transport.Disconnect();
                OnReconnectAttemptFailed(DisconnectCause.Timeout, "the room service did not answer");
                break;
        }
    }

    private void OnReconnectAttemptFailed(DisconnectCause cause, string reason)
    {
        // A connection request turned away (the server full, or still holding the lost connection for this address)
        // is tried again while the seat is kept; a session the server closed once connected is not.
        if (cause is DisconnectCause.AuthenticationFailed || (cause is DisconnectCause.DisconnectByServer && _phase != ReconnectPhase.Connecting))
        {
            // Refused rather than unreachable: trying again would be refused the same way.
            GiveUpRejoin(cause, reason);
            return;
        }

        _lostReason = reason;
        _phase = ReconnectPhase.Waiting;
        _nextAttemptAt = _clock.Now + RejoinPauseSeconds;
    }

    private void GiveUpRejoin(DisconnectCause cause, string reason)
    {
        if (_phase != ReconnectPhase.Waiting)
        {
            _transport.Disconnect();
        }

        _held.Clear();
        Session.OnClosed();
        State = LinkState.Disconnected;
        Disconnected?.Invoke(cause, reason);
    }

    /// <summary>The rejoin's answer: the room is brought up to date, what was held goes out, then every change is notified.</summary>
    private void OnRejoined(Joined joined)
    {
        var notify = Session.OnRejoined(joined);

        // Back in the room before anyone hears of it: handlers may send at once, and those go straight out.
        State = LinkState.Ready;
        _phase = ReconnectPhase.Waiting;
        _held.SendAll(_transport);
        notify();
        Rejoined?.Invoke();
    }
}
