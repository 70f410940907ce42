/*
 * Plays matches with the real scene presented and checks what the player sees and touches: the
 * header with its ranking, the end screen, the power-up icons and the on-screen controls. Each
 * test passes a callback that presents the scene for a client, gathers the players and waits until
 * the game has started before it looks up any view. Lookups go through host.Run because they
 * search the current app's objects, and the simulation is stepped after each change so that the
 * views can follow.
 */
using Engine;
using Engine.UI;
using Game.Match.Input;
using Game.MatchUi;
using Game.Scenes;
using Game.Tests.Match;
using Gameplay;
using Gameplay.Simulation;
using UI;

namespace Game.Tests.MatchUi;

public class GameplaySceneTests
{
    [Fact]
    public void The_header_lists_every_bird_and_the_end_screen_shows_the_final_list_after_180_seconds()
    {
        // Two players and two bots make the four rows expected below. Autopilot is off and the
        // input is steady, so the players' birds do not hunt for points.
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 2, Bots = 2, Seed = 3, ReportPath = "unused" },
            MatchTestHelpers.BotAddresses,
            parts =>
            {
                parts.Manager.AutopilotHumans = false;
                parts.Manager.Input = new SteadyInput();
                GameplayScene.Present(App.Current, parts);
            });
        Assert.True(simulation.Gather());
        var start = simulation.StartGameplay!.Value;
        var host = simulation.Host;
        var guest = simulation.Clients[1];
        // Waits for all clients and not just the host; the null checks cover a client whose
        // manager or mode does not exist yet.
        Assert.True(simulation.RunUntil(() => simulation.Clients.All(c => c.Manager?.CurrentMode?.GameStarted == true), 10));
        MatchTestHelpers.Settle(simulation, 1);

        // The scene holds more than one scoreboard, and at this point only the header's has a
        // manager. Single fails if that stops being so.
        var header = host.Run(() => GameObject.FindObjectsOfType<Scoreboard>().Single(s => s.Manager is not null));
        Assert.Equal(4, header.Views.Count);
        Assert.Equal(Enumerable.Range(1, 4), header.Views.Select(v => v.Place));
        Assert.Equal("You", header.LocalPlayerView!.WalletText!.Content);
        var labels = header.Views.Where(v => v != header.LocalPlayerView).Select(v => v.WalletText!.Content).ToList();
        // Bots by their shortened address, the guest by its readable guest name (the same as in the lobby).
        Assert.Equal(2, labels.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^0x\.\.\..{3}$")));
        Assert.Contains(ScoreboardItemView.Label(false, "default:" + guest.UserId), labels);
        Assert.Contains(labels, l => l.StartsWith("Guest ", StringComparison.Ordinal));
        var stats = host.Run(() => GameObject.FindObjectOfType<PlayersStatsView>()!);
        Assert.Equal(header.LocalPlayerView.Place.ToString(System.Globalization.CultureInfo.InvariantCulture), stats.PlaceText!.Content);

        // Stops at the host's completion or 185 seconds after the start, 5 more than the match
        // lasts, so a match that never ends fails at the assertion below.
        while (simulation.Clock.Now < start + 185 && !host.SawComplete)
        {
            simulation.Step();
        }

        MatchTestHelpers.Settle(simulation, 1);
        Assert.True(host.SawComplete);
        host.Run(() =>
        {
            // The search passes true so that the screen is found even if inactive; whether it is
            // active is then asserted separately.
            var end = GameObject.FindObjectOfType<GameEndedScreen>(true)!;
            Assert.True(end.GameObject.ActiveSelf);
            Assert.True(end.Renderred);
            Assert.Equal(GameEndedScreen.MatchTime, end.TimeText!.Content);
            Assert.Equal(4, end.Scoreboard!.Views.Count);
            Assert.NotEqual("-", end.PlaceText!.Content);
            // The header must give way to the end screen rather than stay on top of it.
            Assert.False(GameObject.FindObjectOfType<MatchHudView>()!.Header!.ActiveSelf);
            Assert.All(end.Scoreboard.Views, v => Assert.StartsWith(v.Place + ". <b><color=#", ((GameEndedScoreboardItemView)v).PlaceAndScoreText!.Content));
        });
    }

    [Fact]
    public void The_header_drops_the_rows_of_a_player_who_leaves_and_shows_each_birds_power_ups()
    {
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 3, Bots = 0, Seed = 5, ReportPath = "unused" },
            MatchTestHelpers.BotAddresses,
            parts =>
            {
                parts.Manager.AutopilotHumans = false;
                parts.Manager.Input = new SteadyInput();
                GameplayScene.Present(App.Current, parts);
            })
        {
            // Only the client with index 2 gets items, which is the one that leaves later, so its
            // row can be told apart by its two icons.
            PlayerPowerUps = i => i == 2 ? [(byte)Utils.Items.Slingshot, (byte)Utils.Items.WoodenShield] : [],
        };
        Assert.True(simulation.Gather());
        var host = simulation.Host;
        var leaver = simulation.Clients[2];
        Assert.True(simulation.RunUntil(() => simulation.Clients.All(c => c.Manager?.CurrentMode?.GameStarted == true), 10));
        MatchTestHelpers.Settle(simulation, 1);

        var header = host.Run(() => GameObject.FindObjectsOfType<Scoreboard>().Single(s => s.Manager is not null));
        Assert.Equal(3, header.Views.Count);
        // The id is kept before the player leaves, because the final check needs it once the bird
        // is gone.
        var leaverBird = MatchTestHelpers.OwnBird(leaver).RelayViewId;
        var leaverRow = header.Views.Single(v => v.RelayViewId == leaverBird);
        var icons = leaverRow.PowerUpsView!.GetComponent<PowerUpItemsListView>()!;
        Assert.True(leaverRow.PowerUpsView.ActiveInHierarchy);
        Assert.Equal(2, icons.Count);
        Assert.All(header.Views.Where(v => v != leaverRow), v => Assert.Equal(0, v.PowerUpsView!.GetComponent<PowerUpItemsListView>()!.Count));

        // A player who leaves the room (not one whose connection dropped, who keeps its seat for a while).
        leaver.Client.LeaveRoom(becomeInactive: false);
        // Gives the leave a second to arrive before the connection is closed; otherwise the
        // disconnect could count as a dropped connection, which keeps the seat and its row.
        MatchTestHelpers.Settle(simulation, 1);
        leaver.Left = true;
        leaver.Client.Disconnect();
        MatchTestHelpers.Settle(simulation, 1);

        Assert.Equal(2, header.Views.Count);
        Assert.DoesNotContain(header.Views, v => v.RelayViewId == leaverBird);
        // The places close up to 1 and 2, whichever place the leaver held.
        Assert.Equal([1, 2], header.Views.Select(v => v.Place));
    }

    [Fact]
    public void The_mouse_steers_with_the_joystick_and_holds_the_fire_button()
    {
        // Unlike the other tests, this one leaves the manager's input alone, so the pointer events
        // reach the touch controls.
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 1, Bots = 1, Seed = 5, ReportPath = "unused" },
            MatchTestHelpers.BotAddresses,
            parts => GameplayScene.Present(App.Current, parts));
        Assert.True(simulation.Gather());
        var host = simulation.Host;
        Assert.True(simulation.RunUntil(() => host.Manager?.CurrentMode?.GameStarted == true, 10));
        var input = (Engine.Input.HeadlessInput)host.App.Input;
        var (stick, fire) = host.Run(() => (GameObject.FindObjectOfType<MobileInputController>()!, GameObject.FindObjectOfType<ShootButtonView>()!));
        var controls = host.App.Services.Get<TouchControls>();

        // Takes the centre of the element in the interface's own units, shifts it by dx, then
        // converts it to the screen coordinates that the pointer input uses.
        System.Numerics.Vector2 ScreenPoint(UIElement element, float dx) => host.Run(() =>
        {
            var rect = element.GetRect();
            return host.App.Ui.VirtualToScreen(new System.Numerics.Vector2(rect.X + (rect.Width / 2f) + dx, rect.Y + (rect.Height / 2f)));
        });

        var stickElement = host.Run(() => stick.GetComponent<UIElement>()!);
        input.PointerDown(ScreenPoint(stickElement, 0));
        simulation.Step();
        // The press gets a step of its own at the stick's centre before the pointer moves 140
        // units right, so the stick is grabbed first and then dragged. Two more steps let the new
        // position pass through to the stick.
        input.SetPointer(ScreenPoint(stickElement, 140));
        simulation.Step();
        simulation.Step();
        // Using the stick with the mouse is enough to switch the controls to mobile mode.
        Assert.True(controls.MobileMode);
        Assert.True(stick.Horizontal > 0.5f, $"stick x {stick.Horizontal}");
        input.PointerUp();
        simulation.Step();
        simulation.Step();
        // Letting go must bring the stick back to exactly zero, or the bird would go on turning.
        Assert.Equal(0f, stick.Horizontal);

        var fireElement = host.Run(() => fire.GetComponent<UIElement>()!);
        input.PointerDown(ScreenPoint(fireElement, 0));
        simulation.Step();
        simulation.Step();
        // Read from the shared TouchControls service and not from the button, so this shows that
        // the press leaves the view; the same value must drop again after the release.
        Assert.True(controls.IsFireHeld);
        input.PointerUp();
        simulation.Step();
        simulation.Step();
        Assert.False(controls.IsFireHeld);
    }
}
