using Rooms.Wire;

namespace Rooms.Client;

/// <summary>The room session a <see cref="RoomConnection"/> carries: what the connection tells it, and asks of it.</summary>
internal interface IConnectionSession
{
    RoomPhase Phase { get; }

    /// <summary>The seat to win back if the connection drops: null outside a room, or in a room that keeps no players.</summary>
    RejoinTicket? Seat { get; }

    /// <summary>Authenticated: the service knows the local player by this user id.</summary>
    void OnWelcomed(string userId);

    /// <summary>The pending join, addressed to the room a redirect placed it in; null when no join is pending.</summary>
    JoinRandomOrCreate? JoinFor(string placedRoom, string ticket);

    /// <summary>The pending join failed: refused, or redirected where this client cannot follow.</summary>
    void OnJoinFailed(ErrorCode code, string message);

    void OnJoined(Joined joined);

    /// <summary>
    /// Brings the room up to date from a rejoin's answer, and returns what is to be notified: run once the connection
    /// is back, after what was held meanwhile has gone out.
    /// </summary>
    Action OnRejoined(Joined joined);

    /// <summary>Any other message of the service: replies to operations, and what happens in the room.</summary>
    void OnMessage(ServerMessage message);

    /// <summary>The connection is gone for good: the room, the pending join and the seat with it.</summary>
    void OnClosed();
}
