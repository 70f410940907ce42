/*
 * Checks the hint that explains why the start button cannot be used, with a host and a guest in
 * the same free lobby. AddReason attaches the hint to each client's room window before anyone
 * connects, and the rig then brings both into one room.
 */
using Engine;
using Engine.UI;
using Game.Signin.Lobby;

namespace Game.Tests.Lobby;

public sealed class StartButtonReasonTests : IDisposable
{
    private readonly LobbyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static Text AddReason(LobbyClient client)
    {
        using (client.App.Enter())
        {
            var text = new GameObject("Reason", client.RoomWindow.Transform).AddComponent<Text>();
            var reason = client.RoomWindow.AddComponent<StartButtonReason>();
            reason.StartButton = client.View.StartButton;
            reason.ReasonText = text;
            return text;
        }
    }

    [Fact]
    public void A_guest_is_told_only_the_host_starts_and_the_host_sees_no_reason_once_start_works()
    {
        var host = _rig.AddClient();
        var guest = _rig.AddClient();
        var hostReason = AddReason(host);
        var guestReason = AddReason(guest);
        _rig.Connect(host);
        // The host searches first and is already in its room when the guest starts, which makes it
        // the master client.
        _rig.Search(host, isRanked: false, isFree: true);
        _rig.Connect(guest);
        _rig.Search(guest, isRanked: false, isFree: true);
        // One more second of frames lets both hints catch up with the final room state.
        _rig.Run(1);

        Assert.Equal(host.Room.CurrentRoom!.Name, guest.Room.CurrentRoom!.Name);
        Assert.True(host.Room.IsMasterClient);
        Assert.True(guestReason.GameObject.ActiveSelf);
        Assert.Equal(StartButtonReason.NotHost, guestReason.Content);
        Assert.True(host.View.StartButton!.Interactable);
        Assert.False(hostReason.GameObject.ActiveSelf);
    }
}
