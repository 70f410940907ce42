namespace Rooms.Client;

/// <summary>Where a client stands with the room service.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    Authenticating,

    /// <summary>Connected and authenticated, not in a room: ready for matchmaking.</summary>
    ConnectedToMaster,
    Joining,
    Joined,
    Leaving,

    /// <summary>
    /// The connection dropped while in a room: the client connects again and rejoins the same room as the same actor
    /// within the room's player time-to-live. The room stays as it was; reliable operations wait and go out once back.
    /// </summary>
    Reconnecting,
}
