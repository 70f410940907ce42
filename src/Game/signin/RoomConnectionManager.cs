using Engine;
using Engine.UI;
using Game.Signin;
using Rooms.Transport;
using Rooms.Wire;

namespace UI;

/// <summary>
/// Starts matchmaking and follows its outcome: a joined room opens the room page over the menu's current page; a
/// lost connection goes back from it.
/// </summary>
public sealed class RoomConnectionManager : Component
{
    /// <summary>The menu's pages (designer-set).</summary>
    public PageStack? Pages { get; set; }

    /// <summary>The room page (designer-set).</summary>
    public Page? RoomPage { get; set; }

    /// <summary>Runs matchmaking for the running client (fire and forget).</summary>
    public static void Connect(bool isRanked, bool isFree) => _ = ConnectAsync(isRanked, isFree);

    /// <summary>The same run, for callers that wait for it; true once the join-or-create request was sent.</summary>
    public static Task<bool> ConnectAsync(bool isRanked, bool isFree) => App.Current.Services.Get<Matchmaker>().Connect(isRanked, isFree);

    protected override void OnEnable()
    {
        var client = App.Services.Get<RelayService>().Client;
        client.JoinedRoom += OnJoinedRoom;
        client.Disconnected += OnDisconnected;
        client.JoinRoomFailed += OnJoinRandomFailed;
    }

    protected override void OnDisable()
    {
        var client = App.Services.Get<RelayService>().Client;
        client.JoinedRoom -= OnJoinedRoom;
        client.Disconnected -= OnDisconnected;
        client.JoinRoomFailed -= OnJoinRandomFailed;
    }

    private void OnJoinedRoom()
    {
        if (RoomPage is not null)
        {
            Pages?.Push(RoomPage);
        }
    }

    private void OnDisconnected(DisconnectCause cause, string reason)
    {
        if (RoomPage is not null && Pages?.Current == RoomPage)
        {
            Pages.Back();
        }
    }

    private void OnJoinRandomFailed(ErrorCode code, string message) =>
        App.Log.Warning($"Join random room failed: {code} {message}");
}
