using Game.Signin;
using Game.Tests.Lobby;
using UI;

namespace Game.Tests.Menu;

/// <summary>
/// A stored signature whose sign-in the game server has not confirmed (no user id yet, or no game server at all)
/// must not leave the menu on "connecting" for good: the room connection waits a little, then plays as a guest,
/// and becomes the player's own once the sign-in is confirmed.
/// </summary>
public sealed class RoomSignInFallbackTests
{
    [Fact]
    public void An_unconfirmed_sign_in_connects_as_a_guest_after_the_wait_and_as_the_player_once_confirmed()
    {
        var session = new FakeSession { IsAuthenticated = true, Signature = "0xsig", AccountNumber = "0xacc", Id = string.Empty };
        using var rig = new MenuRig(session);
        var client = rig.App.Services.Get<RelayService>().Client;

        // No attempt with an empty user id (the room service would close it and the retries would loop).
        rig.RunUntil(() => false, RelayConnectButton.SignInConfirmationSeconds / 2);
        Assert.False(client.IsConnectedAndReady);

        Assert.True(rig.RunUntil(() => client.IsConnectedAndReady, RelayConnectButton.SignInConfirmationSeconds + 5), "never connected");
        Assert.StartsWith(RelayIdentity.GuestPrefix, client.Settings.AuthValues.UserId, StringComparison.Ordinal);

        session.Id = "user-1";
        Assert.True(rig.RunUntil(() => client.IsConnectedAndReady && client.Settings.AuthValues.UserId == "user-1", 10), "the confirmed sign-in did not replace the guest connection");
        Assert.Empty(rig.Errors);
    }
}
