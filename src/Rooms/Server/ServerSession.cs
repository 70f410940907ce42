namespace Rooms.Server;

/// <summary>One connection to the room server.</summary>
internal sealed class ServerSession
{
    public ServerSession(int connectionId, string remote, double now, RateLimiter limiter)
    {
        ConnectionId = connectionId;
        Remote = remote;
        ConnectedAt = now;
        Limiter = limiter;
    }

    public int ConnectionId { get; }

    public string Remote { get; }

    public double ConnectedAt { get; }

    public RateLimiter Limiter { get; }

    public SessionState State { get; set; }

    public string UserId { get; set; } = "";

    public string AppVersion { get; set; } = "";

    public ServerRoom? Room { get; set; }

    public ServerActor? Actor { get; set; }

    public double LastErrorAt { get; set; } = double.NegativeInfinity;

    public int PendingWebCalls { get; set; }

    /// <summary>The fresh nonce of this connection's sealed handshake.</summary>
    public byte[] HandshakeNonce { get; } = Security.SessionCrypto.NewNonce();

    /// <summary>When this connection created its recent rooms (for the per-minute limit).</summary>
    public Queue<double> RoomsCreated { get; } = new();
}
