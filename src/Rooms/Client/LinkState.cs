namespace Rooms.Client;

/// <summary>Where a client's connection to the room service stands (the room it carries has its own <see cref="RoomPhase"/>).</summary>
internal enum LinkState
{
    Disconnected,
    Connecting,

    /// <summary>Connected; the handshake and the authentication are under way.</summary>
    Authenticating,

    /// <summary>Authenticated: operations may go out.</summary>
    Ready,

    /// <summary>A join was sent on to the node that holds its room: connecting there, authenticating again, joining again.</summary>
    Redirecting,

    /// <summary>The connection dropped in a room: connecting again and rejoining the room as the same actor.</summary>
    Reconnecting,
}
