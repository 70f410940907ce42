using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Client;

/// <summary>
/// How <see cref="RoomClient"/> follows a redirect to the worker or node that holds its room: it connects there,
/// goes through the handshake again, and repeats its join for the placed room. The game sees one join.
/// </summary>
public sealed partial class RoomClient
{
    private JoinRandomOrCreate? _pendingJoin;
    private string? _redirectRoom;
    private bool _redirectWelcomed;

    private void OnRedirect(Redirect redirect)
    {
        if (State != ClientState.Joining || _pendingJoin is null || _transport is not IRetargetableTransport retargetable
            || redirect.Port is <= 0 or > 65535 || string.IsNullOrEmpty(redirect.RoomName))
        {
            if (State == ClientState.Joining)
            {
                State = ClientState.ConnectedToMaster;
                JoinRoomFailed?.Invoke(ErrorCode.ServerError, "the room lives on another server this client cannot reach");
            }

            return;
        }

        _redirectRoom = redirect.RoomName;
        _redirectWelcomed = false;
        NoteRedirectingKey();

        // Another server, another clock: the estimate starts again (no room is joined yet, so nothing goes backwards).
        _serverClock.Reset();
        _pingsSent = 0;
        _transport.Disconnect();
        retargetable.Retarget(redirect.Host, redirect.Port);
        _connectStartedAt = _clock.Now;
        BeginConnectAttempts();
        _transport.Connect();
    }

    private bool Redirecting => State == ClientState.Joining && _redirectRoom is not null;

    /// <summary>Authenticated on the room's node: the join again, for the placed room.</summary>
    private void OnRedirectWelcome()
    {
        if (_pendingJoin is null || _redirectRoom is null)
        {
            return;
        }

        _redirectWelcomed = true;
        _pendingJoin.PlacedRoom = _redirectRoom;
        _pendingJoin.PlayerProperties = Copy(LocalPlayer.Properties);
        SendDirect(_pendingJoin);
    }
}
