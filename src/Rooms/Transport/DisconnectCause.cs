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

    /// <summary>The server could not be reached, or refused the connection attempt.</summary>
    CannotConnect = 4,

    /// <summary>The custom authentication values were refused.</summary>
    AuthenticationFailed = 5,

    /// <summary>The transport failed.</summary>
    Exception = 6,
}
