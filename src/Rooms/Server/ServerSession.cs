namespace Rooms.Server;

/// <summary>One connection to the room server.</summary>
internal sealed class ServerSession
{
    public ServerSession(int connectionId, string remote, double now, RateLimiter limiter)
    {
        ConnectionId = connectionId;
        Remote = remote;
        Address = System.Net.IPEndPoint.TryParse(remote, out var endPoint) ? endPoint.Address.ToString() : remote;
        ConnectedAt = now;
        Limiter = limiter;
    }

    public int ConnectionId { get; }

    public string Remote { get; }

    /// <summary>The remote address without its port (the whole remote where it is no IP end point).</summary>
    public string Address { get; }

    public double ConnectedAt { get; }

    public RateLimiter Limiter { get; }

    public SessionState State { get; set; }

    public string UserId { get; set; } = "";

    public string AppVersion { get; set; } = "";

    public ServerRoom? Room { get; set; }

    public ServerActor? Actor { get; set; }

    public double LastErrorAt { get; set; } = double.NegativeInfinity;

    public int PendingWebCalls { get; set; }

    /// <summary>Whether this connection was sent elsewhere (or is being placed): it joins nothing more here.</summary>
    public bool Placed { get; set; }

    /// <summary>The fresh nonce of this connection's sealed handshake.</summary>
    public byte[] HandshakeNonce { get; } = Security.SessionCrypto.NewNonce();
}
