using System.Diagnostics.CodeAnalysis;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Server;

/// <summary>
/// The room server's connections, each a session from the server's first word through the (sealed) handshake and the
/// authentication verdict to its end: closed by the server, or lost. A session that ends is handed to the callback
/// given at construction, which takes its player out of its room.
/// </summary>
internal sealed class ServerSessions
{
    private readonly Dictionary<int, ServerSession> _sessions = [];
    private readonly ServerContext _context;
    private readonly IServerTransport _transport;
    private readonly IAuthenticationProvider _authentication;
    private readonly Action<ServerSession, bool> _ended;

    /// <param name="ended">Called with a session that ended, and whether its connection was lost (rather than closed by the server).</param>
    public ServerSessions(ServerContext context, IServerTransport transport, IAuthenticationProvider authentication, Action<ServerSession, bool> ended)
    {
        _context = context;
        _transport = transport;
        _authentication = authentication;
        _ended = ended;
    }

    public int Count => _sessions.Count;

    /// <summary>Why a connection whose first message is not the expected handshake is closed.</summary>
    public string FirstMessageRule => _context.Options.HandshakeKey is null
        ? "the first message must be the handshake"
        : "the handshake must be sealed to the server's key";

    public bool TryGet(int connectionId, [MaybeNullWhen(false)] out ServerSession session) => _sessions.TryGetValue(connectionId, out session);

    /// <summary>Whether the session is still open (work that finished elsewhere may find it gone).</summary>
    public bool IsOpen(ServerSession session) => _sessions.ContainsKey(session.ConnectionId);

    /// <summary>A new connection: the server speaks first, with the key to seal the Hello to (if any) and this connection's nonce.</summary>
    public void Open(int connectionId, string remote)
    {
        var options = _context.Options;
        var now = _context.Now;
        var session = new ServerSession(
            connectionId,
            remote,
            now,
            new RateLimiter(options.MessagesPerSecond, options.MessageBurst, now, options.BytesPerSecond, options.ByteBurst)
                .WithFanOut(options.FanOutBytesPerSecond, options.FanOutByteBurst, now));
        _sessions[connectionId] = session;
        _context.Outbox.Send(session, options.HandshakeKey is { } key
            ? new ServerHello { PublicKey = key.PublicKey, Nonce = session.HandshakeNonce }
            : new ServerHello());
    }

    /// <summary>The transport lost or closed the connection.</summary>
    public void Lost(int connectionId, string reason)
    {
        if (_sessions.Remove(connectionId, out var session))
        {
            _context.Log($"connection {connectionId} ({session.UserId}) closed: {reason}");
            _ended(session, true);
        }
    }

    /// <summary>Closes a connection with a reason (said to the client where the transport can).</summary>
    public void Close(ServerSession session, string reason)
    {
        if (!_sessions.Remove(session.ConnectionId))
        {
            return;
        }

        _context.Log($"closing connection {session.ConnectionId} ({session.UserId}): {reason}");
        _ended(session, false);
        _transport.Disconnect(session.ConnectionId, reason);
    }

    /// <summary>Closes the connections that did not finish their handshake in time.</summary>
    public void ExpireHandshakes(double now)
    {
        List<ServerSession>? late = null;
        foreach (var session in _sessions.Values)
        {
            if (session.State != SessionState.Ready && now - session.ConnectedAt > _context.Options.HandshakeTimeoutSeconds)
            {
                (late ??= []).Add(session);
            }
        }

        foreach (var session in late ?? [])
        {
            Close(session, "handshake timed out");
        }
    }

    /// <summary>A plain Hello is the handshake only of a server without a key (the in-process service).</summary>
    public Refusal? CheckHello(ServerSession session, Hello hello) =>
        _context.Options.HandshakeKey is null ? CheckValues(hello) : Refusal.Disconnect("the handshake must be sealed to the server's key");

    public void OnHello(ServerSession session, Hello hello) => Authenticate(session, hello);

    public Refusal? CheckSealedHello(ServerSession session, SealedHello sealedHello) =>
        _context.Options.HandshakeKey is null ? Refusal.Disconnect("the first message must be the handshake") : null;

    /// <summary>Opens the Hello sealed to the server's key; from then on every datagram of the connection must carry the session's tag.</summary>
    public void OnSealedHello(ServerSession session, SealedHello sealedHello)
    {
        var key = _context.Options.HandshakeKey!;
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

        if (inner is not Hello hello)
        {
            Close(session, "the sealed handshake must hold a Hello");
            return;
        }

        (_transport as ISessionKeySink)?.InstallSessionKeys(session.ConnectionId, result.Keys.ServerToClient, result.Keys.ClientToServer);
        if (CheckValues(hello) is { } refusal)
        {
            Close(session, refusal.Message);
            return;
        }

        Authenticate(session, hello);
    }

    public void OnPing(ServerSession session, Ping ping) =>
        _context.Outbox.Send(session, new Pong { ClientTime = ping.ClientTime, ServerTime = _context.Now });

    private Refusal? CheckValues(Hello hello)
    {
        if (hello.ProtocolVersion != WireCodec.ProtocolVersion)
        {
            return Refusal.Disconnect($"protocol version {hello.ProtocolVersion} is not supported (server speaks {WireCodec.ProtocolVersion})");
        }

        if (_context.Options.AppId is { } appId && !string.Equals(hello.AppId, appId, StringComparison.OrdinalIgnoreCase))
        {
            return Refusal.Disconnect("unknown application id");
        }

        var parameters = hello.AuthParameters ?? [];
        return string.IsNullOrEmpty(hello.UserId) || hello.UserId.Length > 128 || (hello.AppVersion?.Length ?? 0) > 32
               || parameters.Count > 8 || parameters.Any(p => p.Key is null || p.Key.Length > 32 || p.Value is null || p.Value.Length > 1024)
            ? Refusal.Disconnect("authentication values are missing or too long")
            : null;
    }

    /// <summary>Asks the authentication provider; the session is welcomed or closed when it answers.</summary>
    private void Authenticate(ServerSession session, Hello hello)
    {
        session.State = SessionState.Authenticating;
        session.AppVersion = hello.AppVersion ?? "";
        var request = new AuthenticationRequest(hello.UserId!, hello.AuthParameters ?? [], hello.AppId ?? "", session.AppVersion, session.Remote);
        _context.Completions.Await(
            () => _authentication.AuthenticateAsync(request, _context.Shutdown),
            task => CompleteAuthentication(session, task),
            runIfDone: true);
    }

    private void CompleteAuthentication(ServerSession session, Task<AuthenticationResult> task)
    {
        if (!IsOpen(session) || session.State != SessionState.Authenticating)
        {
            return;
        }

        if (task.IsFaulted || task.IsCanceled)
        {
            _context.Log($"authentication of connection {session.ConnectionId} failed: {task.Exception?.GetBaseException().Message}");
            Close(session, "authentication failed: the authentication service is unavailable");
            return;
        }

        var result = task.Result;
        if (!result.Accepted || string.IsNullOrEmpty(result.UserId))
        {
            Close(session, "authentication failed: " + (string.IsNullOrEmpty(result.Message) ? "refused" : result.Message));
            return;
        }

        session.UserId = result.UserId;
        session.State = SessionState.Ready;
        _context.Outbox.Send(session, new Welcome { UserId = result.UserId, ServerTime = _context.Now });
    }
}
