namespace Rooms.Transport;

/// <summary>Why a client lost its connection to the room service.</summary>
public enum DisconnectCause
{
    None = 0,

    /// <summary>This client asked to disconnect.</summary>
    DisconnectByClient = 1,

    /// <summary>The server closed the connection (the reason says why: refused login, another player's request, abuse, shutdown).</summary>
    DisconnectByServer = 2,

    /// <summary>No answer from the server for too long.</summary>
    Timeout = 3,

    /// <summary>The server could not be reached (a refused attempt is <see cref="DisconnectByServer"/>, with the server's reason).</summary>
    CannotConnect = 4,

    /// <summary>The custom authentication values were refused.</summary>
    AuthenticationFailed = 5,

    /// <summary>The transport failed.</summary>
    Exception = 6,

    /// <summary>The server was too busy to take the connection now (a connection storm); the client tries again shortly.</summary>
    ServerBusy = 7,
}
