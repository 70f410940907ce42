namespace Rooms.Client;

/// <summary>What a client presents when it connects.</summary>
public sealed class RoomClientSettings
{
    /// <summary>The room service's application id.</summary>
    public string AppId { get; set; } = "";

    /// <summary>Clients only meet others of the same application version.</summary>
    public string AppVersion { get; set; } = "";

    public AuthenticationValues AuthValues { get; set; } = new();

    /// <summary>Seconds to wait for the connection and the handshake before giving up.</summary>
    public double ConnectTimeoutSeconds { get; set; } = 10;

    /// <summary>
    /// The room server's public key (base64) when it is pinned: a server presenting another is refused. Empty leaves the
    /// trust to <see cref="KnownKeys"/> (the handshake is sealed to the presented key either way over a network).
    /// </summary>
    public string ServerPublicKey { get; set; } = "";

    /// <summary>
    /// Where the keys of servers met before are kept (trust on first use, per server address) when no key is pinned in
    /// <see cref="ServerPublicKey"/>; null trusts whatever key a server presents.
    /// </summary>
    public Security.KnownServerKeys? KnownKeys { get; set; }

    /// <summary>Seconds between clock pings once connected.</summary>
    public double PingIntervalSeconds { get; set; } = 0.5;
}
