/*
 * Checks that RelayConnectButton keeps a client connected and makes its start button usable only
 * while a connection is ready. The component sits on a page, is given a Button, and acts as the
 * rig steps the loop; the tests then cause losses, room exits, focus changes and sign-in changes,
 * and wait with RunUntil for the result. Engine objects are created and signals raised inside
 * App.Enter, which makes that client current. Guest connections are recognised by a user id that
 * starts with "default:".
 */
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
        // After a single step the connection is still being made, so the button must already have
        // been disabled.
        Assert.False(button.Interactable);
        Assert.True(_rig.RunUntil(() => button.Interactable, 5));
        var firstUser = player.Room.Settings.AuthValues.UserId;
        Assert.StartsWith("default:", firstUser, StringComparison.Ordinal);

        // Two rounds, because a component that reconnects only once would pass the first.
        for (var loss = 0; loss < 2; loss++)
        {
            player.Room.Disconnect();
            // Waiting for the disabled state comes first; otherwise the next wait could succeed at
            // once on the old connection.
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
            // The home page itself carries the component here, so hiding and showing that page
            // affects it; the first test uses a separate object instead.
            button = player.HomePage.AddComponent<Panel>().GameObject.AddComponent<Button>();
            player.HomePage.AddComponent<RelayConnectButton>().Button = button;
        }

        _rig.Step();
        Assert.True(_rig.RunUntil(() => button.Interactable, 5));
        _rig.Search(player, isRanked: false, isFree: true);
        // Disabled by hand, so the enabled state awaited below can only come from the return to
        // the home page.
        button.Interactable = false;

        // Swapping the two windows stands for the player going back. The test does not call
        // LeaveRoom itself, yet the client must be out of the room at the end.
        player.RoomWindow.SetActive(false);
        player.HomePage.SetActive(true);
        Assert.True(_rig.RunUntil(() => !player.Room.InRoom && button.Interactable, 5));
    }

    [Fact]
    public void A_loss_while_the_lobby_covers_the_home_page_reconnects_at_once_and_start_waits_for_it()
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
        Assert.False(player.HomePage.ActiveSelf);

        // Lost for good (here: closed on the client's side, so there is no room to come back to).
        var interactableAfterLoss = true;
        // Records the button's state at the moment of the loss. The variable starts as true, so
        // the later check also fails if the event is not raised.
        player.Room.Disconnected += (_, _) => interactableAfterLoss = button.Interactable;
        player.Room.Disconnect();
        Assert.True(_rig.RunUntil(() => player.HomePage.ActiveSelf, 5), "back to the home page");
        Assert.False(interactableAfterLoss, "Start waits for the new connection");
        Assert.True(_rig.RunUntil(() => player.Room.IsConnectedAndReady && button.Interactable, 5), "a new attempt started at once");
    }

    [Fact]
    public void Regaining_focus_or_resuming_runs_the_connection_check()
    {
        var player = _rig.AddClient();
        Button button;
        RelayConnectButton keeper;
        using (player.App.Enter())
        {
            button = player.HomePage.AddComponent<Panel>().GameObject.AddComponent<Button>();
            keeper = player.HomePage.AddComponent<RelayConnectButton>();
            keeper.Button = button;
        }

        _rig.Step();
        Assert.True(_rig.RunUntil(() => button.Interactable, 5));

        // A button left wrong by something else is put right by the check that focus and resume run.
        var window = (Engine.Rendering.HeadlessWindow)player.App.Window;
        button.Interactable = false;
        using (player.App.Enter())
        {
            // Focus is first lost and then regained, and the loop is not stepped in between, so
            // the check must run within the SetFocus call itself.
            window.SetFocus(false);
            window.SetFocus(true);
        }

        Assert.True(button.Interactable);
        button.Interactable = false;
        using (player.App.Enter())
        {
            window.SetPaused(true);
            // Pausing alone must leave the button as it is; only resuming runs the check.
            Assert.False(button.Interactable);
            window.SetPaused(false);
        }

        Assert.True(button.Interactable);
    }

    [Fact]
    public void Signing_in_or_out_while_connected_reconnects_with_the_current_values_outside_a_room_and_after_leaving_one()
    {
        // Uses its own rig, because the signature below is made up and the server has to accept
        // it.
        using var rig = new LobbyRig(new AcceptEveryone());
        var player = rig.AddClient();
        RelayConnectButton handler;
        using (player.App.Enter())
        {
            var button = player.HomePage.AddComponent<Panel>().GameObject.AddComponent<Button>();
            handler = player.HomePage.AddComponent<RelayConnectButton>();
            handler.Button = button;
        }

        rig.Step();
        Assert.True(rig.RunUntil(() => player.Room.IsConnectedAndReady, 5));
        Assert.StartsWith("default:", player.Room.Settings.AuthValues.UserId, StringComparison.Ordinal);

        // The session is filled in before the handler is called, because the new connection is
        // built from the values found at that time.
        player.Session.IsAuthenticated = true;
        player.Session.Signature = "0xsigned";
        player.Session.AccountNumber = "0xAbC0000000000000000000000000000000000001";
        player.Session.Id = "user-9";
        player.Session.TokenNeedsRefresh = true; // a token about to expire is refreshed before the connection opens
        using (player.App.Enter())
        {
            handler.OnSignInStateUpdated(true);
        }

        // The guest connection was ready already, so readiness alone proves nothing; the user id
        // shows that the connection was replaced.
        var ok = rig.RunUntil(() => player.Room.IsConnectedAndReady && player.Room.Settings.AuthValues.UserId == "user-9", 5);
        Assert.True(ok, player.Room.State + " " + player.Room.Settings.AuthValues.UserId);
        Assert.Equal(1, player.Session.Refreshes);

        // signing out inside a room keeps the match going; the guest connection comes once the room is left
        rig.Search(player, isRanked: false, isFree: true);
        Assert.True(rig.RunUntil(() => player.Room.InRoom, 5));
        player.Session.IsAuthenticated = false;
        using (player.App.Enter())
        {
            handler.OnSignInStateUpdated(false);
        }

        // Gives a wrong reconnect a full second to show itself before the room and the user id are
        // checked.
        rig.Run(1);
        Assert.True(player.Room.InRoom);
        Assert.Equal("user-9", player.Room.Settings.AuthValues.UserId);
        // Leaving the room and returning to the home page releases the postponed change, which
        // ends in a connection with guest values.
        player.Room.LeaveRoom();
        player.RoomWindow.SetActive(false);
        player.HomePage.SetActive(true);
        Assert.True(rig.RunUntil(() => player.Room.IsConnectedAndReady && !player.Room.InRoom && player.Room.Settings.AuthValues.UserId.StartsWith("default:", StringComparison.Ordinal), 5));
    }

    private sealed class AcceptEveryone : Rooms.Server.IAuthenticationProvider
    {
        /// <summary>
        /// Answers with an already completed task and keeps the user id that the client sent, so
        /// the tests can compare ids directly.
        /// </summary>
        public Task<Rooms.Server.AuthenticationResult> AuthenticateAsync(Rooms.Server.AuthenticationRequest request, CancellationToken cancellationToken) =>
            Task.FromResult(Rooms.Server.AuthenticationResult.Accept(request.UserId));
    }
}
