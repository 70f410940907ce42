namespace Rooms.Server;

/// <summary>Where in a session a client message belongs.</summary>
internal enum MessageStage
{
    /// <summary>The handshake: only before the session is authenticated.</summary>
    Handshake,

    /// <summary>Any authenticated session, in a room or not.</summary>
    Session,

    /// <summary>A player in a room.</summary>
    Room,
}
