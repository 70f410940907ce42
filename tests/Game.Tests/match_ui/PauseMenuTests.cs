using Engine;
using Engine.Input;
using Engine.UI;
using Game.MatchUi.Feel;
using Game.Scenes;
using Game.Tests.Match;
using Gameplay;
using Gameplay.Simulation;

namespace Game.Tests.MatchUi;

public class PauseMenuTests
{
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

    private static void Tap(MatchSimulation simulation, HeadlessInput input, KeyCode key)
    {
        input.SetKey(key, true);
        simulation.Step();
        input.SetKey(key, false);
        simulation.Step();
    }

    [Fact]
    public void Escape_opens_the_menu_over_a_running_match_and_the_bird_flies_on_without_input()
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
        Assert.Equal(menu.PausePage, menu.Pages!.Current);
        Assert.False(manager.Input.FireHeld);
        Assert.Equal(0f, manager.Input.Vertical);

        // The match runs on while the menu is open: the clock and the bird move.
        var bird = MatchTestHelpers.OwnBird(host);
        var before = bird.Position;
        MatchTestHelpers.Settle(simulation, 1);
        Assert.True(menu.IsOpen);
        Assert.NotEqual(before, bird.Position);

        // Settings opens over the pause page; the back key returns to it, and once more closes the menu.
        host.Run(() => menu.SettingsButton!.Click());
        simulation.Step();
        Assert.Equal(menu.SettingsPage, menu.Pages.Current);
        Tap(simulation, input, KeyCode.Escape);
        Assert.Equal(menu.PausePage, menu.Pages.Current);
        Tap(simulation, input, KeyCode.Escape);
        Assert.False(menu.IsOpen);
        Assert.True(manager.Input.FireHeld);

        // Resume closes it too; the menu cannot open once the match is over.
        Tap(simulation, input, KeyCode.Escape);
        host.Run(() => menu.ResumeButton!.Click());
        Assert.False(menu.IsOpen);
        Tap(simulation, input, KeyCode.Escape);
        Assert.True(menu.IsOpen);
        host.Run(() => manager.Complete());
        Assert.False(menu.IsOpen);
        Tap(simulation, input, KeyCode.Escape);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void Leaving_from_the_menu_reports_once_and_returns_to_the_menu_while_the_others_play_on()
    {
        using var simulation = Started(2, 12);
        var guest = simulation.Clients[1];
        var input = (HeadlessInput)guest.App.Input;
        var reports = 0;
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
        simulation.Step();
        Assert.True(menu.IsOpen);
        Assert.Equal(menu.ResumeButton, menu.Navigator!.Focused);
        input.SetButton(PauseMenu.PauseButton, false);
        input.SetButton(FocusNavigator.SubmitButton, false);
        simulation.Step();
        Assert.True(menu.IsOpen);

        input.SetButton(PauseMenu.PauseButton, true);
        input.SetButton(FocusNavigator.SubmitButton, true);
        simulation.Step();
        input.SetButton(PauseMenu.PauseButton, false);
        input.SetButton(FocusNavigator.SubmitButton, false);
        simulation.Step();
        Assert.False(menu.IsOpen);
    }
}
