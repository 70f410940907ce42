using Engine;
using Rooms.Transport;
using Rooms.Wire;
using Utils;

namespace UI;

/// <summary>
/// Starts matchmaking and follows its outcome: a joined room shows the room window in place of the home page; a lost
/// connection brings the home page back.
/// </summary>
public sealed class RoomConnectionManager : Component
{
    /// <summary>The room page (designer-set).</summary>
    public GameObject? RoomWindow { get; set; }

    /// <summary>The home page (designer-set).</summary>
    public GameObject? HomePage { get; set; }

    /// <summary>Runs matchmaking for the running client (fire and forget).</summary>
    public static void Connect(bool isRanked, bool isFree) => _ = ConnectAsync(isRanked, isFree);

    /// <summary>The same run, for callers that wait for it; true once the join-or-create request was sent.</summary>
    public static Task<bool> ConnectAsync(bool isRanked, bool isFree) => Matchmaker.For(App.Current).Connect(isRanked, isFree);

    protected override void OnEnable()
    {
        var client = RelayService.For(App).Client;
        client.JoinedRoom += OnJoinedRoom;
        client.Disconnected += OnDisconnected;
        client.JoinRoomFailed += OnJoinRandomFailed;
    }

    protected override void OnDisable()
    {
        var client = RelayService.For(App).Client;
        client.JoinedRoom -= OnJoinedRoom;
        client.Disconnected -= OnDisconnected;
        client.JoinRoomFailed -= OnJoinRandomFailed;
    }

    private void OnJoinedRoom()
    {
        RoomWindow?.SetActive(true);
        HomePage?.SetActive(false);
    }

    private void OnDisconnected(DisconnectCause cause, string reason)
    {
        if (RoomWindow is { ActiveSelf: true })
        {
            RoomWindow.SetActive(false);
            HomePage?.SetActive(true);
        }
    }

    private void OnJoinRandomFailed(ErrorCode code, string message) =>
        App.Log.Warning($"Join random room failed: {code} {message}");
}
