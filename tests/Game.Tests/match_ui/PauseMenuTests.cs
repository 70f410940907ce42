/*
 * Drives the pause menu through the headless input of a simulated client, in matches with the
 * gameplay scene presented. With one player and bots the open menu holds the whole match; with a
 * second player the match runs on, and PausableBirdInput flies the paused bird level instead of
 * passing on the player's input. Started builds the match and Tap makes one complete key press.
 * The tests then follow the menu's pages, its hold on the match, leaving the room, and a pad
 * button that means two things at once.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Match.Protocol;
using Game.MatchUi.Feel;
using Game.Scenes;
using Game.Tests.Match;
using Gameplay;
using Gameplay.Simulation;

namespace Game.Tests.MatchUi;

public class PauseMenuTests
{
    /// <summary>
    /// The SteadyInput is set before Present, which wraps it in a PausableBirdInput, so tests hold
    /// or release controls on Inner while the manager reads the wrapper.
    /// </summary>
    private static MatchSimulation Started(int players, int seed)
    {
        var simulation = new MatchSimulation(
            new SimulationOptions { Players = players, Bots = 1, Seed = seed, ReportPath = "unused" },
            MatchTestHelpers.BotAddresses,
            parts =>
            {
                parts.Manager.AutopilotHumans = false;
                parts.Manager.Input = new SteadyInput();
                GameplayScene.Present(App.Current, parts);
            });
        Assert.True(simulation.Gather());
        MatchTestHelpers.RunToFirstSpawn(simulation);
        return simulation;
    }

    /// <summary>
    /// One step with the key down and one with it up, so that the next Tap of the same key counts
    /// as a new press.
    /// </summary>
    private static void Tap(MatchSimulation simulation, HeadlessInput input, KeyCode key)
    {
        input.SetKey(key, true);
        simulation.Step();
        input.SetKey(key, false);
        simulation.Step();
    }

    [Fact]
    public void Escape_opens_the_menu_and_a_room_of_one_player_and_bots_stands_still_until_it_closes()
    {
        using var simulation = Started(1, 11);
        var host = simulation.Host;
        var input = (HeadlessInput)host.App.Input;
        var menu = host.Run(() => GameObject.FindObjectOfType<PauseMenu>()!);
        var manager = host.Manager!;
        ((SteadyInput)((PausableBirdInput)manager.Input!).Inner).FireHeld = true;
        Assert.False(menu.IsOpen);
        Assert.True(manager.Input!.FireHeld);

        Tap(simulation, input, KeyCode.Escape);
        Assert.True(menu.IsOpen);
        Assert.True(menu.HoldsMatch);
        Assert.Equal(PauseMenu.HeldText, menu.Note!.Content);
        Assert.Equal(menu.PausePage, menu.Pages!.Current);
        // The inner input still holds fire, so it is the wrapper that keeps it back while the menu
        // is open. Once the menu closes, the same held fire comes through again.
        Assert.False(manager.Input.FireHeld);

        // Everything stands: the room's clock and the match timer, the player's bird and the bot's.
        var bird = MatchTestHelpers.OwnBird(host);
        var bot = manager.Birds.Values.First(b => b.IsBot);
        // Taken before the five second wait, so that any movement in it would show as a
        // difference.
        var (birdAt, botAt) = (bird.Position, bot.Position);
        var timeToEnd = CurrentRoomExtensions.GetTimeToEnd(host.Network);
        MatchTestHelpers.Settle(simulation, 5);
        Assert.Equal(birdAt, bird.Position);
        Assert.Equal(botAt, bot.Position);
        Assert.Equal(timeToEnd, CurrentRoomExtensions.GetTimeToEnd(host.Network));

        // Settings opens over the pause page and the match still stands; the back key returns to it, and once more
        // closes the menu: the match goes on from where it stood.
        host.Run(() => menu.SettingsButton!.Click());
        simulation.Step();
        Assert.Equal(menu.SettingsPage, menu.Pages.Current);
        Assert.True(menu.HoldsMatch);
        Tap(simulation, input, KeyCode.Escape);
        Assert.Equal(menu.PausePage, menu.Pages.Current);
        Tap(simulation, input, KeyCode.Escape);
        Assert.False(menu.IsOpen);
        Assert.True(manager.Input.FireHeld);
        MatchTestHelpers.Settle(simulation, 1);
        Assert.False(menu.HoldsMatch);
        Assert.NotEqual(birdAt, bird.Position);
        // Measured against the time read before the pause. Only the second after closing may
        // count; had the clock run during the five held seconds, the difference would be about 6.
        Assert.InRange(timeToEnd!.Value - CurrentRoomExtensions.GetTimeToEnd(host.Network)!.Value, 0.5, 1.5);

        // Resume closes it too; the menu cannot open once the match is over.
        Tap(simulation, input, KeyCode.Escape);
        host.Run(() => menu.ResumeButton!.Click());
        Assert.False(menu.IsOpen);
        Tap(simulation, input, KeyCode.Escape);
        Assert.True(menu.IsOpen);
        // Completing the match closes an open menu at once, without a step. The hold on the match
        // is checked one step later.
        host.Run(() => manager.Complete());
        Assert.False(menu.IsOpen);
        simulation.Step();
        Assert.False(menu.HoldsMatch);
        // The time scale must be back at normal, or the app would stay slowed after the match.
        Assert.Equal(1f, host.App.Time.TimeScale);
        Tap(simulation, input, KeyCode.Escape);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void With_another_player_in_the_room_the_match_goes_on_and_the_paused_bird_turns_to_level_flight()
    {
        using var simulation = Started(2, 14);
        var guest = simulation.Clients[1];
        var input = (HeadlessInput)guest.App.Input;
        var menu = guest.Run(() => GameObject.FindObjectOfType<PauseMenu>()!);
        var bird = MatchTestHelpers.OwnBird(guest);

        // Steered into a steep climb, then paused.
        var steady = (SteadyInput)((PausableBirdInput)guest.Manager!.Input!).Inner;
        // Turning left for 0.4 seconds raises the bird's nose; the control is then released, so
        // only the paused input can bring it level again.
        steady.Horizontal = -1f;
        MatchTestHelpers.Settle(simulation, 0.4);
        steady.Horizontal = 0f;
        Tap(simulation, input, KeyCode.Escape);
        Assert.True(menu.IsOpen);
        Assert.False(menu.HoldsMatch);
        Assert.Equal(PauseMenu.SharedText, menu.Note!.Content);

        var timeToEnd = CurrentRoomExtensions.GetTimeToEnd(guest.Network);
        var before = bird.Position;
        MatchTestHelpers.Settle(simulation, 3);
        Assert.True(menu.IsOpen);
        Assert.NotEqual(before, bird.Position);
        // Three seconds of waiting must take about three from the match timer, which shows that
        // this menu held nothing.
        Assert.InRange(timeToEnd!.Value - CurrentRoomExtensions.GetTimeToEnd(guest.Network)!.Value, 2.5, 3.5);
        // The heading's Y is near zero in level flight to the left as well as to the right, so the
        // check does not care which way the bird levelled out.
        var heading = Gameplay.BirdFlight.Direction(bird.Rotation);
        Assert.True(MathF.Abs(heading.Y) < 0.2f, $"the paused bird still heads {heading}");
    }

    /// <summary>
    /// A turn of 1 lowers the rotation and -1 raises it. The bird goes to the nearer of 0 and 180
    /// degrees: 30 falls to 0, while 150 rises to 180 and so keeps flying left.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 1f)]
    [InlineData(-30f, -1f)]
    [InlineData(150f, -1f)]
    [InlineData(210f, 1f)]
    public void Level_flight_turns_toward_the_nearer_way_along_the_horizon_at_full_speed(float rotation, float turn)
    {
        var command = PausableBirdInput.Level(rotation);
        Assert.Equal(turn, command.Turn);
        Assert.Equal(1f, command.Throttle);
        Assert.False(command.Fire);
    }

    [Fact]
    public void Leaving_from_the_menu_reports_once_and_returns_to_the_menu_while_the_others_play_on()
    {
        using var simulation = Started(2, 12);
        var guest = simulation.Clients[1];
        var input = (HeadlessInput)guest.App.Input;
        var reports = 0;
        // Subscribed before the menu is used, so a second report sent during the change of scene
        // would be counted too.
        guest.Run(() => guest.Manager!.StatsSent += (_, _) => reports++);
        var menu = guest.Run(() => GameObject.FindObjectOfType<PauseMenu>()!);

        Tap(simulation, input, KeyCode.Escape);
        Assert.True(menu.IsOpen);
        guest.Run(() => menu.LeaveButton!.Click());
        MatchTestHelpers.Settle(simulation, 2);

        Assert.Equal(1, reports);
        Assert.Equal(RoomManager.MenuScene, guest.App.Scenes.ActiveScene?.Name);
        Assert.False(guest.Network.InRoom);
        var host = simulation.Host;
        Assert.False(host.Manager!.CurrentMode!.GameCompleted);
        // The host's own bird is the only one left that is not a bot, so the guest's has been
        // removed.
        Assert.True(host.Manager.Birds.Values.Count(b => !b.IsBot) == 1);
    }

    [Fact]
    public void The_pad_start_button_opens_the_menu_and_presses_the_focused_resume_but_never_in_the_same_frame()
    {
        using var simulation = Started(1, 13);
        var host = simulation.Host;
        var input = (HeadlessInput)host.App.Input;
        var menu = host.Run(() => GameObject.FindObjectOfType<PauseMenu>()!);

        // A pad's Start is both "Pause" and "Submit": it opens the menu, and only the next press closes it.
        input.SetButton(PauseMenu.PauseButton, true);
        input.SetButton(FocusNavigator.SubmitButton, true);
        simulation.Step();
        // A second step with both buttons still down: holding the press that opened the menu must
        // not also press the focused Resume button.
        simulation.Step();
        Assert.True(menu.IsOpen);
        Assert.Equal(menu.ResumeButton, menu.Navigator!.Focused);
        input.SetButton(PauseMenu.PauseButton, false);
        input.SetButton(FocusNavigator.SubmitButton, false);
        simulation.Step();
        Assert.True(menu.IsOpen);

        // Now either meaning of the button could close the menu. It must end up closed, so the two
        // must not cancel out by closing and opening it again.
        input.SetButton(PauseMenu.PauseButton, true);
        input.SetButton(FocusNavigator.SubmitButton, true);
        simulation.Step();
        input.SetButton(PauseMenu.PauseButton, false);
        input.SetButton(FocusNavigator.SubmitButton, false);
        simulation.Step();
        Assert.False(menu.IsOpen);
    }
}
