using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Server;

/// <summary>
/// The room service: sessions, rooms, actors, properties, events, networked objects, calls,
/// state streams and the shared clock, for any transport. Single-threaded: the owner calls
/// <see cref="Tick"/> (from one thread) and everything happens inside it. Every client message goes
/// through one table (<see cref="ClientMessageTable"/>) to the part of the server whose job it is. A
/// refused operation gets its sender an <see cref="ErrorReply"/>; malformed input or abuse closes that
/// connection with a reason; the room and the other players carry on either way.
/// </summary>
public sealed class RoomServer : IServerTransportHandler, IDisposable
{
    private readonly IServerTransport _transport;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly ServerContext _context;
    private readonly ServerSessions _sessions;
    private readonly RoomMembership _membership;
    private readonly ClientMessageTable _messages;
    private double _lastExpiry = double.NegativeInfinity;
    private long _messagesIn;

    public RoomServer(
        IServerTransport transport,
        IRoomClock clock,
        RoomServerOptions? options = null,
        IAuthenticationProvider? authentication = null,
        IWebHookSink? webHooks = null)
    {
        _transport = transport;
        _context = new ServerContext(clock, options ?? new RoomServerOptions(), new ServerOutbox(transport, clock), _shutdown.Token);
        var tables = new PropertyTables(_context.Options);
        var listings = new RoomListings(_context, tables);

        // A session that ends takes its player out of its room: kept inactive when the connection was lost.
        _sessions = new ServerSessions(_context, transport, authentication ?? new GuestAuthenticationProvider(),
            ended: (session, lost) => _membership!.Leave(session, becomeInactive: lost, notifyLeaver: false));
        _membership = new RoomMembership(_context, _sessions, listings, tables);
        var webCalls = new WebCalls(_context, webHooks ?? new NoGameServerWebHooks(), _sessions);
        var properties = new PropertyUpdates(_context, listings, tables, webCalls);
        var objects = new RoomObjects(_context);
        var relay = new RoomRelay(_context, webCalls);
        _messages = new ClientMessageTable(_sessions.FirstMessageRule, Refuse)
            .Handshake<Hello>(_sessions.CheckHello, _sessions.OnHello)
            .Handshake<SealedHello>(_sessions.CheckSealedHello, _sessions.OnSealedHello)
            .Session<Ping>(check: null, _sessions.OnPing)
            .Session<JoinRandomOrCreate>(_membership.CheckJoin, _membership.OnJoin, _membership.RefuseJoin)
            .Session<Rejoin>(_membership.CheckRejoin, _membership.OnRejoin, _membership.RefuseJoin)
            .Session<WebRpc>(webCalls.Check, webCalls.OnWebRpc, webCalls.Refuse)
            .InRoom<LeaveRoom>(check: null, _membership.OnLeaveRoom)
            .InRoom<CloseConnection>(_membership.CheckCloseConnection, _membership.OnCloseConnection)
            .InRoom<SetRoomProperties>(properties.CheckRoomProperties, properties.OnSetRoomProperties)
            .InRoom<SetRoomState>(properties.CheckRoomState, properties.OnSetRoomState)
            .InRoom<SetPlayerProperties>(properties.CheckPlayerProperties, properties.OnSetPlayerProperties)
            .InRoom<LoadLevel>(properties.CheckLevel, properties.OnLoadLevel)
            .InRoom<Instantiate>(objects.CheckInstantiate, objects.OnInstantiate)
            .InRoom<Destroy>(objects.CheckDestroy, objects.OnDestroy)
            .InRoom<DestroyAll>(objects.CheckDestroyAll, objects.OnDestroyAll)
            .InRoom<RaiseEvent>(relay.CheckEvent, relay.OnRaiseEvent)
            .InRoom<Rpc>(relay.CheckRpc, relay.OnRpc)
            .InRoom<StateWrite>(relay.CheckState, relay.OnStateWrite);
    }

    /// <summary>The shared clock of every room, in seconds.</summary>
    public double ServerTime => _context.Now;

    public int RoomCount => _membership.RoomCount;

    /// <summary>
    /// Counts sessions still in the handshake as well as authenticated ones.
    /// </summary>
    public int ConnectionCount => _sessions.Count;

    public int PlayerCount => _membership.PlayerCount;

    /// <summary>Messages received since the server started.</summary>
    public long MessagesIn => Interlocked.Read(ref _messagesIn);

    /// <summary>Messages sent since the server started (one per receiver).</summary>
    public long MessagesOut => _context.Outbox.MessagesOut;

    /// <summary>The client messages the server handles, each with the stage of a session it belongs to.</summary>
    internal ClientMessageTable Messages => _messages;

    /// <summary>Receives, processes and sends everything that is due. Call often (every millisecond or so in real time).</summary>
    /// <summary>
    /// Told, after each tick that received messages, how long the tick took from receiving to sending, in milliseconds:
    /// what a message waits inside the server before it is relayed (the metrics' relay time). Null: not measured.
    /// </summary>
    public Action<double>? RelayTimed { get; set; }

    public void Tick()
    {
        var timed = RelayTimed;
        var started = timed is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        var received = timed is null ? 0 : Interlocked.Read(ref _messagesIn);
        _transport.Poll(this);
        _context.Completions.RunAll();
        var now = _context.Now;
        if (now - _lastExpiry >= 0.05 || now < _lastExpiry)
        {
            _lastExpiry = now;
            _sessions.ExpireHandshakes(now);
            _membership.Expire(now);
        }

        _transport.Flush();
        if (timed is not null && Interlocked.Read(ref _messagesIn) != received)
        {
            timed(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    public void Dispose()
    {
        // Cancel has to come before Dispose, since cancelling a disposed source throws. The
        // transport is not disposed here and stays with the caller.
        _shutdown.Cancel();
        _shutdown.Dispose();
    }

    void IServerTransportHandler.OnConnected(int connectionId, string remote) => _sessions.Open(connectionId, remote);

    void IServerTransportHandler.OnDisconnected(int connectionId, string reason) => _sessions.Lost(connectionId, reason);

    void IServerTransportHandler.OnReceived(int connectionId, ReadOnlyMemory<byte> data, DeliveryChannel channel)
    {
        if (!_sessions.TryGet(connectionId, out var session))
        {
            return;
        }

        Interlocked.Increment(ref _messagesIn);
        if (data.Length > WireCodec.MaxMessageSize)
        {
            _sessions.Close(session, $"message of {data.Length} bytes exceeds the limit of {WireCodec.MaxMessageSize}");
            return;
        }

        if (!session.Limiter.TryTake(_context.Now, data.Length))
        {
            if (session.Limiter.Violations >= _context.Options.RateViolationsBeforeDisconnect)
            {
                _sessions.Close(session, "too many messages");
            }
            else
            {
                _context.Outbox.Refuse(session, ErrorCode.RateLimited, "too many messages; this one was dropped");
            }

            return;
        }

        ClientMessage message;
        try
        {
            message = WireCodec.DecodeClient(data);
        }
        catch (WireFormatException e)
        {
            _sessions.Close(session, e.Message);
            return;
        }

        // What the message makes the server send to the room's other players is charged to its sender.
        if (session.Room is { } room && message is not LeaveRoom && !ChargeFanOut(session, (long)data.Length * Math.Max(0, room.ActiveCount - 1)))
        {
            return;
        }

        try
        {
            _messages.Dispatch(session, message);
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException)
        {
            // A message that decodes but carries values that cannot be sent on must not take down the room.
            _context.Log($"connection {connectionId}: refused {message.GetType().Name}: {e.Message}");
            _context.Outbox.Refuse(session, ErrorCode.InvalidArgument, $"{message.GetType().Name} refused: {e.Message}");
        }
        catch (Exception e)
        {
            // A fault of ours with one message: report it, keep the session, the room and everyone else going.
            _context.Log($"connection {connectionId}: error handling {message.GetType().Name}: {e}");
            _context.Outbox.Refuse(session, ErrorCode.ServerError, $"{message.GetType().Name} failed on the server");
        }
    }

    /// <summary>Charges bytes sent on the session's behalf; false (refused, or closed as a flood) when its budget is in debt.</summary>
    private bool ChargeFanOut(ServerSession session, long bytes)
    {
        if (bytes <= 0 || (session.Limiter.TryChargeFanOut(_context.Now, bytes) && _context.FanOutTotal.TryChargeFanOut(_context.Now, bytes)))
        {
            return true;
        }

        if (session.Limiter.Violations >= _context.Options.RateViolationsBeforeDisconnect)
        {
            _sessions.Close(session, "too many messages: more relayed on this connection's behalf than the server sends for one player");
        }
        else
        {
            _context.Outbox.Refuse(session, ErrorCode.RateLimited, "too many bytes relayed for this connection; this message was dropped");
        }

        return false;
    }

    private void Refuse(ServerSession session, Refusal refusal)
    {
        if (refusal.Closes)
        {
            _sessions.Close(session, refusal.Message);
        }
        else
        {
            _context.Outbox.Refuse(session, refusal.Code, refusal.Message);
        }
    }
}
