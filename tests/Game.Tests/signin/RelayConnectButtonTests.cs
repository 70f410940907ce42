using Engine.UI;
using Game.Tests.Lobby;
using UI;

namespace Game.Tests.Signin;

public sealed class RelayConnectButtonTests : IDisposable
{
    private readonly LobbyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_button_waits_for_the_connection_and_every_loss_starts_a_new_attempt_with_fresh_guest_values()
    {
        var player = _rig.AddClient();
        Button button;
        using (player.App.Enter())
        {
            var go = new Engine.GameObject("Start");
            go.AddComponent<Panel>();
            button = go.AddComponent<Button>();
            go.AddComponent<RelayConnectButton>().Button = button;
        }

        _rig.Step();
        Assert.False(button.Interactable);
        Assert.True(_rig.RunUntil(() => button.Interactable, 5));
        var firstUser = player.Room.Settings.AuthValues.UserId;
        Assert.StartsWith("default:", firstUser, StringComparison.Ordinal);

        for (var loss = 0; loss < 2; loss++)
        {
            player.Room.Disconnect();
            Assert.True(_rig.RunUntil(() => !button.Interactable, 5));
            Assert.True(_rig.RunUntil(() => button.Interactable && player.Room.IsConnectedAndReady, 5));
        }

        Assert.NotEqual(firstUser, player.Room.Settings.AuthValues.UserId);
    }

    [Fact]
    public void Leaving_a_room_makes_the_button_usable_again()
    {
        var player = _rig.AddClient();
        Button button;
        using (player.App.Enter())
        {
            button = player.HomePage.AddComponent<Panel>().GameObject.AddComponent<Button>();
            player.HomePage.AddComponent<RelayConnectButton>().Button = button;
        }

        _rig.Step();
        Assert.True(_rig.RunUntil(() => button.Interactable, 5));
        _rig.Search(player, isRanked: false, isFree: true);
        button.Interactable = false;

        player.RoomWindow.SetActive(false);
        player.HomePage.SetActive(true);
        Assert.True(_rig.RunUntil(() => !player.Room.InRoom && button.Interactable, 5));
    }
}
