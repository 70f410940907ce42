/*
 * Connects a transport to room logic. Tick polls the transport, which calls back into the
 * connection and receive handlers; OnReceived checks size and rate, decodes, and passes the
 * message to Handle, which admits only handshakes until the session is Ready and then routes room
 * operations through HandleInRoom. Authentication and web calls may finish on other threads, so
 * their continuations only queue an action in _completions, and that action runs on the ticking
 * thread, where sessions and rooms may be touched without locks. Presence in _sessions marks a
 * connection as live: Close and OnDisconnected both remove the entry before any other cleanup.
 */
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Server;

/// <summary>
/// The room service: sessions, rooms, actors, properties, events, networked objects, calls,
/// state streams and the shared clock, for any transport. Single-threaded: the owner calls
/// <see cref="Tick"/> (from one thread) and everything happens inside it. A refused operation gets
/// its sender an <see cref="ErrorReply"/>; malformed input or abuse closes that connection with a
/// reason; the room and the other players carry on either way.
/// </summary>
public sealed partial class RoomServer : IServerTransportHandler, IDisposable
{
    private readonly IServerTransport _transport;
    private readonly IRoomClock _clock;
    private readonly IAuthenticationProvider _authentication;
    private readonly IWebHookSink _webHooks;
    private readonly RoomServerOptions _options;
    private readonly Dictionary<int, ServerSession> _sessions = [];
    /// <summary>
    /// Ordinal comparison makes room names case-sensitive: "Lobby" and "lobby" are two keys.
    /// </summary>
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Expire walks this list rather than _rooms, so a room has to be in both to be found by name
    /// and to expire.
    /// </summary>
    private readonly List<ServerRoom> _roomOrder = [];
    /// <summary>
    /// The one structure here that other threads write to. Code that runs off the ticking thread
    /// must enqueue an action instead of changing a session or room itself.
    /// </summary>
    private readonly ConcurrentQueue<Action> _completions = new();
    /// <summary>
    /// Its token goes to each authentication and web call, so that Dispose can cancel those still
    /// running.
    /// </summary>
    private readonly CancellationTokenSource _shutdown = new();
    /// <summary>
    /// Negative infinity makes the elapsed time infinite on the first tick, so the first expiry
    /// pass runs at once.
    /// </summary>
    private double _lastExpiry = double.NegativeInfinity;
    private long _messagesIn;
    private long _messagesOut;

    public RoomServer(
        IServerTransport transport,
        IRoomClock clock,
        RoomServerOptions? options = null,
        IAuthenticationProvider? authentication = null,
        IWebHookSink? webHooks = null)
    {
        _transport = transport;
        _clock = clock;
        _options = options ?? new RoomServerOptions();
        _authentication = authentication ?? new GuestAuthenticationProvider();
        _webHooks = webHooks ?? new NoGameServerWebHooks();
    }

    /// <summary>The shared clock of every room, in seconds.</summary>
    public double ServerTime => _clock.Now;

    public int RoomCount => _rooms.Count;

    /// <summary>
    /// Counts sessions still in the handshake as well as authenticated ones.
    /// </summary>
    public int ConnectionCount => _sessions.Count;

    /// <summary>
    /// Recomputed on each read by walking _rooms, so read it from the ticking thread; a Dictionary
    /// does not support reads during a concurrent change.
    /// </summary>
    public int PlayerCount => _rooms.Values.Sum(r => r.ActiveCount);

    /// <summary>Messages received since the server started.</summary>
    public long MessagesIn => Interlocked.Read(ref _messagesIn);

    /// <summary>Messages sent since the server started (one per receiver).</summary>
    public long MessagesOut => Interlocked.Read(ref _messagesOut);

    /// <summary>Receives, processes and sends everything that is due. Call often (every millisecond or so in real time).</summary>
    public void Tick()
    {
        _transport.Poll(this);
        while (_completions.TryDequeue(out var completion))
        {
            completion();
        }

        // Expiry runs at most about 20 times a second, however often Tick is called. The second
        // test covers a clock that has moved backwards: without it, a step from 100 to 40 would
        // stop expiry until the clock passed 100 again.
        if (_clock.Now - _lastExpiry >= 0.05 || _clock.Now < _lastExpiry)
        {
            _lastExpiry = _clock.Now;
            Expire();
        }

        // Comes last so that replies from message handling, completions and expiry are all handed
        // over before the flush of the same tick.
        _transport.Flush();
    }

    public void Dispose()
    {
        // Cancel has to come before Dispose, since cancelling a disposed source throws. The
        // transport is not disposed here and stays with the caller.
        _shutdown.Cancel();
        _shutdown.Dispose();
    }

    void IServerTransportHandler.OnConnected(int connectionId, string remote)
    {
        var session = new ServerSession(
            connectionId,
            remote,
            _clock.Now,
            new RateLimiter(_options.MessagesPerSecond, _options.MessageBurst, _clock.Now, _options.BytesPerSecond, _options.ByteBurst));
        _sessions[connectionId] = session;

        // The first word is always the server's: the key to seal the Hello to (if any) and this connection's nonce.
        Send(session, _options.HandshakeKey is { } key
            ? new ServerHello { PublicKey = key.PublicKey, Nonce = session.HandshakeNonce }
            : new ServerHello());
    }

    void IServerTransportHandler.OnDisconnected(int connectionId, string reason)
    {
        // After Close the session is already gone, so a disconnect reported for it does nothing
        // and the room is not left twice. A dropped connection asks to become inactive, whereas
        // Close asks for a full leave.
        if (_sessions.Remove(connectionId, out var session))
        {
            Log($"connection {connectionId} ({session.UserId}) closed: {reason}");
            LeaveCurrentRoom(session, becomeInactive: true, notifyLeaver: false);
        }
    }

    void IServerTransportHandler.OnReceived(int connectionId, ReadOnlyMemory<byte> data, DeliveryChannel channel)
    {
        if (!_sessions.TryGetValue(connectionId, out var session))
        {
            return;
        }

        // Counted before the checks below, so oversized, rate-limited and malformed messages are
        // included.
        Interlocked.Increment(ref _messagesIn);
        // Size is checked before the limiter and the decoder, so an oversized message costs
        // neither budget nor decoding work.
        if (data.Length > WireCodec.MaxMessageSize)
        {
            Close(session, $"message of {data.Length} bytes exceeds the limit of {WireCodec.MaxMessageSize}");
            return;
        }

        if (!session.Limiter.TryTake(_clock.Now, data.Length))
        {
            // With a threshold of 100, a refused message that finds Violations at 99 is dropped
            // with an error reply, and one that finds it at 100 closes the connection.
            if (session.Limiter.Violations >= _options.RateViolationsBeforeDisconnect)
            {
                Close(session, "too many messages");
            }
            else
            {
                Refuse(session, ErrorCode.RateLimited, "too many messages; this one was dropped");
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
            Close(session, e.Message);
            return;
        }

        // Neither catch rolls anything back: what a handler changed before it threw stays changed.
        // The first sends the exception text to the client; the second sends only the message type
        // and keeps the details in the log.
        try
        {
            Handle(session, message);
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException)
        {
            // A message that decodes but carries values that cannot be sent on must not take down the room.
            Log($"connection {connectionId}: refused {message.GetType().Name}: {e.Message}");
            Refuse(session, ErrorCode.InvalidArgument, $"{message.GetType().Name} refused: {e.Message}");
        }
        catch (Exception e)
        {
            // A fault of ours with one message: report it, keep the session, the room and everyone else going.
            Log($"connection {connectionId}: error handling {message.GetType().Name}: {e}");
            Refuse(session, ErrorCode.ServerError, $"{message.GetType().Name} failed on the server");
        }
    }

    private void Handle(ServerSession session, ClientMessage message)
    {
        if (session.State != SessionState.Ready)
        {
            // With a handshake key configured, a plain Hello is rejected here and never reaches
            // OnHello directly.
            if (session.State == SessionState.AwaitingHello && _options.HandshakeKey is { } key)
            {
                if (message is SealedHello sealedHello)
                {
                    OnSealedHello(session, key, sealedHello);
                }
                else
                {
                    Close(session, "the handshake must be sealed to the server's key");
                }

                return;
            }

            if (message is Hello hello && session.State == SessionState.AwaitingHello)
            {
                OnHello(session, hello);
            }
            else if (session.State == SessionState.AwaitingHello)
            {
                Close(session, "the first message must be the handshake");
            }

            // Messages that arrive while authentication is pending end up here and are dropped
            // without a reply, including a second Hello.
            return;
        }

        switch (message)
        {
            case Hello:
                Refuse(session, ErrorCode.InvalidArgument, "already authenticated");
                break;
            case Ping ping:
                Send(session, new Pong { ClientTime = ping.ClientTime, ServerTime = _clock.Now });
                break;
            case JoinRandomOrCreate join:
                OnJoinRandomOrCreate(session, join);
                break;
            case Rejoin rejoin:
                OnRejoin(session, rejoin);
                break;
            case WebRpc webRpc:
                OnWebRpc(session, webRpc);
                break;
            default:
                // Both room and actor must be set, which lets HandleInRoom take them as non-null.
                // Outside a room, a message type without a case above gets NotInRoom, even if it
                // is not a room operation.
                if (session.Room is not { } room || session.Actor is not { } actor)
                {
                    Refuse(session, ErrorCode.NotInRoom, $"{message.GetType().Name} needs a room");
                    return;
                }

                HandleInRoom(session, room, actor, message);
                break;
        }
    }

    private void HandleInRoom(ServerSession session, ServerRoom room, ServerActor actor, ClientMessage message)
    {
        switch (message)
        {
            case LeaveRoom leave:
                // The connection stays open after this leave, so the leaver is notified, unlike in
                // OnDisconnected and Close.
                LeaveCurrentRoom(session, leave.BecomeInactive, notifyLeaver: true);
                break;
            case SetRoomProperties set:
                OnSetRoomProperties(session, room, actor, set);
                break;
            case SetRoomState state:
                OnSetRoomState(session, room, actor, state);
                break;
            case SetPlayerProperties set:
                OnSetPlayerProperties(session, room, actor, set);
                break;
            case RaiseEvent raise:
                OnRaiseEvent(session, room, actor, raise);
                break;
            case Instantiate instantiate:
                OnInstantiate(session, room, actor, instantiate);
                break;
            case Destroy destroy:
                OnDestroy(session, room, actor, destroy);
                break;
            case DestroyAll:
                OnDestroyAll(session, room, actor);
                break;
            case Rpc rpc:
                OnRpc(session, room, actor, rpc);
                break;
            case StateWrite state:
                OnStateWrite(session, room, actor, state);
                break;
            case LoadLevel load:
                OnLoadLevel(session, room, actor, load);
                break;
            case CloseConnection close:
                OnCloseConnection(session, room, actor, close);
                break;
            default:
                // Reached by client messages that are no room operation, such as a SealedHello
                // sent after login.
                Refuse(session, ErrorCode.InvalidArgument, $"unexpected {message.GetType().Name}");
                break;
        }
    }

    private void OnSealedHello(ServerSession session, Security.RoomServerKey key, SealedHello sealedHello)
    {
        // The nonce is the one sent to this connection in ServerHello, which ties the sealed
        // message to this connection. Missing fields are passed as empty arrays, so Open receives
        // no null.
        var opened = Security.SessionCrypto.Open(key.Key, session.HandshakeNonce, sealedHello.EphemeralPublicKey ?? [], sealedHello.Ciphertext ?? []);
        if (opened is not { } result)
        {
            Close(session, "the sealed handshake did not open (a replay, or not sealed to this server's key)");
            return;
        }

        ClientMessage inner;
        try
        {
            inner = WireCodec.DecodeClient(result.Hello);
        }
        catch (WireFormatException e)
        {
            Close(session, e.Message);
            return;
        }

        // Only a Hello is accepted inside, so a SealedHello nested in another is rejected rather
        // than opened again.
        if (inner is not Hello hello)
        {
            Close(session, "the sealed handshake must hold a Hello");
            return;
        }

        // From here on every datagram of this connection must carry the session's tag.
        (_transport as ISessionKeySink)?.InstallSessionKeys(session.ConnectionId, result.Keys.ServerToClient, result.Keys.ClientToServer);
        // Has to follow the key installation, because a provider that answers synchronously makes
        // OnHello send the Welcome before it returns. A transport that does not implement
        // ISessionKeySink skips the installation.
        OnHello(session, hello);
    }

    private void OnHello(ServerSession session, Hello hello)
    {
        if (hello.ProtocolVersion != WireCodec.ProtocolVersion)
        {
            Close(session, $"protocol version {hello.ProtocolVersion} is not supported (server speaks {WireCodec.ProtocolVersion})");
            return;
        }

        // A null AppId option accepts clients of any application; otherwise the comparison ignores
        // case.
        if (_options.AppId is { } appId && !string.Equals(hello.AppId, appId, StringComparison.OrdinalIgnoreCase))
        {
            Close(session, "unknown application id");
            return;
        }

        var parameters = hello.AuthParameters ?? [];
        // The limits are inclusive: a user id of 128 characters passes and 129 closes the
        // connection. The user id is required, while a missing app version counts as empty and
        // missing parameters as none.
        if (string.IsNullOrEmpty(hello.UserId) || hello.UserId.Length > 128 || (hello.AppVersion?.Length ?? 0) > 32
            || parameters.Count > 8 || parameters.Any(p => p.Key is null || p.Key.Length > 32 || p.Value is null || p.Value.Length > 1024))
        {
            Close(session, "authentication values are missing or too long");
            return;
        }

        // Must be set before any completion runs, since CompleteAuthentication ignores a session
        // in another state. It also keeps a second Hello from starting another authentication.
        session.State = SessionState.Authenticating;
        session.AppVersion = hello.AppVersion ?? "";
        var request = new AuthenticationRequest(hello.UserId, parameters, hello.AppId ?? "", session.AppVersion, session.Remote);
        Task<AuthenticationResult> task;
        try
        {
            task = _authentication.AuthenticateAsync(request, _shutdown.Token);
        }
        catch (Exception e)
        {
            // A provider that throws instead of returning a task is turned into a faulted task, so
            // both kinds of failure end in CompleteAuthentication.
            task = Task.FromException<AuthenticationResult>(e);
        }

        // CancellationToken.None lets the continuation run even after shutdown was cancelled.
        // ExecuteSynchronously lets an already finished task enqueue its completion inline, so the
        // loop below can find it.
        _ = task.ContinueWith(
            t => _completions.Enqueue(() => CompleteAuthentication(session, t)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        // The loop drains the whole queue, so completions of other sessions, such as web call
        // answers, may run here too. A verdict that arrives later waits for Tick.
        if (task.IsCompleted)
        {
            // Run a synchronous verdict at once so a loopback handshake needs no extra tick.
            while (_completions.TryDequeue(out var completion))
            {
                completion();
            }
        }
    }

    private void CompleteAuthentication(ServerSession session, Task<AuthenticationResult> task)
    {
        // The session may have closed while the provider was working, for example through the
        // handshake timeout in Expire; its verdict is then dropped.
        if (!_sessions.ContainsKey(session.ConnectionId) || session.State != SessionState.Authenticating)
        {
            return;
        }

        // Tested before task.Result is read, because Result throws for a faulted or cancelled
        // task. The client gets a general text, and the cause goes to the log.
        if (task.IsFaulted || task.IsCanceled)
        {
            Log($"authentication of connection {session.ConnectionId} failed: {task.Exception?.GetBaseException().Message}");
            Close(session, "authentication failed: the authentication service is unavailable");
            return;
        }

        var result = task.Result;
        // An accepted result without a user id counts as a refusal, so a Ready session has a
        // non-empty UserId.
        if (!result.Accepted || string.IsNullOrEmpty(result.UserId))
        {
            Close(session, "authentication failed: " + (string.IsNullOrEmpty(result.Message) ? "refused" : result.Message));
            return;
        }

        // The provider's id replaces the one the client claimed in its Hello.
        session.UserId = result.UserId;
        session.State = SessionState.Ready;
        Send(session, new Welcome { UserId = result.UserId, ServerTime = _clock.Now });
    }

    private void OnWebRpc(ServerSession session, WebRpc webRpc)
    {
        // A refused call is answered as a call (besides the error), so a caller waiting for its answer is never left
        // waiting; the answer is not subject to the throttle on error replies.
        if (!WebRpcName().IsMatch(webRpc.Name ?? ""))
        {
            Refuse(session, ErrorCode.InvalidArgument, "a web call name is 1 to 64 letters, digits, '-' or '_'");
            // The name is echoed before it has passed any check, hence TrySend: if it cannot be
            // encoded, the caller gets an error reply instead.
            TrySend(session, new WebRpcAnswer { Name = webRpc.Name ?? "", ReturnCode = -1, DebugMessage = "refused: a web call name is 1 to 64 letters, digits, '-' or '_'" });
            return;
        }

        if (session.PendingWebCalls >= _options.MaxPendingWebCalls)
        {
            Refuse(session, ErrorCode.RateLimited, "too many web calls pending");
            TrySend(session, new WebRpcAnswer { Name = webRpc.Name!, ReturnCode = -1, DebugMessage = "refused: too many web calls pending" });
            return;
        }

        // Each increment is matched by one decrement in the completion below; a hook that throws
        // at once also becomes a task, so its slot is freed as well.
        session.PendingWebCalls++;
        // Web calls are allowed outside a room; the context then has an empty room name, actor
        // number 0 and no snapshot.
        var context = new WebHookContext(session.Room?.Name ?? "", session.Actor?.Number ?? 0, session.UserId, session.AppVersion)
        {
            Room = session.Room is { } room ? Snapshot(room, session.Actor) : null,
        };
        var name = webRpc.Name!;
        Task<WebRpcResult> task;
        try
        {
            task = _webHooks.WebRpcAsync(context, name, webRpc.Payload, _shutdown.Token);
        }
        catch (Exception e)
        {
            task = Task.FromException<WebRpcResult>(e);
        }

        _ = task.ContinueWith(
            t => _completions.Enqueue(() =>
            {
                // Runs before the check for a closed session and on the ticking thread, so the
                // counter needs no lock.
                session.PendingWebCalls--;
                if (!_sessions.ContainsKey(session.ConnectionId))
                {
                    return;
                }

                // Return code -2 means that the call was made but failed or was cancelled, while
                // -1 above means that it was refused before it was made. Result is read only on
                // success because it would throw otherwise.
                var answer = t.IsCompletedSuccessfully
                    ? new WebRpcAnswer { Name = name, ReturnCode = t.Result.ReturnCode, DebugMessage = t.Result.DebugMessage, Data = t.Result.Data }
                    : new WebRpcAnswer { Name = name, ReturnCode = -2, DebugMessage = "the game server did not answer" };
                if (!t.IsCompletedSuccessfully)
                {
                    Log($"web call {name} failed: {t.Exception?.GetBaseException().Message}");
                }

                // Tick has no catch around completions, so an answer that cannot be encoded would
                // throw out of it; TrySend turns that into an error reply.
                TrySend(session, answer);
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>
    /// The hook may still use the snapshot while later messages change the room, so both property
    /// dictionaries and the object list are copied. The copies are shallow: property values and
    /// object data are shared with the room.
    /// </summary>
    private RoomSnapshot Snapshot(ServerRoom room, ServerActor? actor) => new(
        new Dictionary<string, object?>(room.Properties, StringComparer.Ordinal),
        actor is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(actor.Properties, StringComparer.Ordinal),
        room.MasterActor,
        [.. room.Objects.Values.Select(o => new RoomObjectSnapshot(o.ViewId, o.OwnerActor, o.TemplateName, o.Data))],
        _clock.Now);

    private void Expire()
    {
        var now = _clock.Now;
        List<ServerSession>? late = null;
        foreach (var session in _sessions.Values)
        {
            // Covers sessions waiting for a Hello and those waiting for a verdict, so a slow
            // authentication provider also counts against the timeout.
            if (session.State != SessionState.Ready && now - session.ConnectedAt > _options.HandshakeTimeoutSeconds)
            {
                (late ??= []).Add(session);
            }
        }

        // Close removes entries from _sessions, so the late sessions are collected first and
        // closed once the walk is over.
        foreach (var session in late ?? [])
        {
            Close(session, "handshake timed out");
        }

        List<ServerRoom>? empty = null;
        foreach (var room in _roomOrder)
        {
            ExpireInactive(room, now);
            // The TTL is in milliseconds and the clock in seconds. A room empty since 12.0 with a
            // TTL of 5000 goes at the first pass at or after 17.0; with a TTL of 0 it goes at the
            // next pass.
            if (room.ActiveCount == 0 && now - room.EmptySince >= room.EmptyRoomTtlMs / 1000.0)
            {
                (empty ??= []).Add(room);
            }
        }

        // Removal waits until the walk over _roomOrder has ended, since changing a list during a
        // foreach throws.
        foreach (var room in empty ?? [])
        {
            RemoveRoom(room);
        }
    }

    private void Send(ServerSession session, ServerMessage message) =>
        SendBytes(session, WireCodec.Encode(message), DeliveryChannel.Reliable);

    /// <summary>
    /// For messages that carry client or hook data, where encoding may fail with an
    /// ArgumentException. Nothing of the message has been sent by then, so the error reply stands
    /// in for it.
    /// </summary>
    private void TrySend(ServerSession session, ServerMessage message)
    {
        try
        {
            Send(session, message);
        }
        catch (ArgumentException e)
        {
            Refuse(session, ErrorCode.MessageTooLarge, e.Message);
        }
    }

    /// <summary>
    /// Takes encoded bytes, so one encoded message can go to several sessions, each counted
    /// separately.
    /// </summary>
    private void SendBytes(ServerSession session, byte[] bytes, DeliveryChannel channel)
    {
        Interlocked.Increment(ref _messagesOut);
        _transport.Send(session.ConnectionId, bytes, channel);
    }

    private void Refuse(ServerSession session, ErrorCode code, string message)
    {
        // Refusals of frequent messages (states, floods) are reported at most a few times a second.
        var now = _clock.Now;
        // The throttle depends on the text: refusals that begin with "state" are limited, so
        // rewording one changes how often it is sent. After an error at 10.0, a rate-limit refusal
        // at 10.2 is dropped and one at 10.3 is sent. Dropped refusals do not extend the window,
        // but any refusal that is sent restarts it.
        if ((code is ErrorCode.RateLimited || message.StartsWith("state", StringComparison.Ordinal)) && now - session.LastErrorAt < 0.25)
        {
            return;
        }

        session.LastErrorAt = now;
        Send(session, new ErrorReply { Code = code, Message = message });
    }

    private void Close(ServerSession session, string reason)
    {
        // Removing the session first makes a second Close harmless, and an OnDisconnected raised
        // by the Disconnect below finds nothing left to do.
        if (!_sessions.Remove(session.ConnectionId))
        {
            return;
        }

        Log($"closing connection {session.ConnectionId} ({session.UserId}): {reason}");
        LeaveCurrentRoom(session, becomeInactive: false, notifyLeaver: false);
        _transport.Disconnect(session.ConnectionId, reason);
    }

    private void Log(string line) => _options.Log?.Invoke(line);

    /// <summary>
    /// Matches ASCII letters and digits only, and an empty name fails. The limit of 64 is repeated
    /// in the refusal texts of OnWebRpc, so change them together.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex WebRpcName();
}
