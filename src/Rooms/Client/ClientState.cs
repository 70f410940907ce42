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
}
