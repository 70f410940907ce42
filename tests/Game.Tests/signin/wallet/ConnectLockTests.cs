using Game.Signin.Wallet;
using UI;
using State = Utils.WalletAuthenticationManager.State;

namespace Game.Tests.Signin.Wallet;

/// <summary>A wallet relay that does not answer never locks Connect for good: a press then says why, and can be tried again.</summary>
public sealed class ConnectLockTests
{
    [Fact]
    public void Connect_is_locked_only_for_a_while_then_a_press_tells_that_the_relay_does_not_answer()
    {
        var wallet = new ScriptedWallet { IsTransportConnected = false, IsReadyForUserPrompt = false };
        using var rig = new CryptoLogicRig(wallet);
        MenuConnectButton button;
        using (rig.App.Enter())
        {
            var canvas = new Engine.GameObject("Canvas");
            canvas.AddComponent<Engine.UI.Canvas>();
            button = Game.Scenes.CryptoLogicScene.BuildConnectWidget(canvas.Transform);
        }

        var connect = button.Button!;
        rig.Step(50);
        Assert.Equal(State.NotReadyToConnect, rig.Manager.CurrentState);
        Assert.False(connect.Interactable);
        Assert.Equal("Connect", button.Text!.Content);

        rig.Step((int)(ConnectButton.LockSeconds * 50));
        Assert.True(connect.Interactable);
        using (rig.App.Enter())
        {
            button.OnButtonClick();
        }

        rig.Step(2);
        Assert.Equal("Connecting", button.Text.Content);
        Assert.False(connect.Interactable);

        // The machine's part of the connect runs out: the banner says why, and the button is pressable again at once.
        Assert.True(rig.RunUntil(() => rig.Parts!.PromptBanner.Shown == WalletWaitTexts.RelayUnreachable, 15));
        rig.Step(2);
        Assert.Equal(State.NotReadyToConnect, rig.Manager.CurrentState);
        Assert.True(connect.Interactable);
        Assert.Equal("Connect", button.Text.Content);
    }
}
