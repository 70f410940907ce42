/*
 * Checks the card of flight hints shown to a new player: when it appears, how its lines are ticked
 * off, and how the finished state is kept in the preferences. Started builds a match with one
 * player and the presented scene and returns it just after the first spawn; the tests then press
 * keys, let time pass or leave the keys alone. The stored flag links the match to the menu, where
 * a settings button clears it again.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Game.MatchUi.Feel;
using Game.Menu;
using Game.Scenes;
using Game.Tests.Match;
using Game.Tests.Menu;
using Gameplay.Simulation;

namespace Game.Tests.MatchUi;

public class FirstFlightHintsTests
{
    private static MatchSimulation Started(bool hintsDone)
    {
        var simulation = new MatchSimulation(
            new SimulationOptions { Players = 1, Bots = 0, Seed = 41, ReportPath = "unused" },
            MatchTestHelpers.BotAddresses,
            parts =>
            {
                // Only autopilot is switched off; the manager's input is left as it is, so keys
                // set on the host's HeadlessInput steer the bird.
                parts.Manager.AutopilotHumans = false;
                GameplayScene.Present(App.Current, parts);
            });
        if (hintsDone)
        {
            // Written before Gather, so the flag is already stored when the match begins.
            simulation.Host.App.Preferences.SetInt(FirstFlightHints.DoneKey, 1);
        }

        Assert.True(simulation.Gather());
        MatchTestHelpers.RunToFirstSpawn(simulation);
        simulation.Step();
        return simulation;
    }

    [Fact]
    public void The_hints_show_on_the_first_flight_fade_per_action_done_and_are_stored_once_all_are_done()
    {
        using var simulation = Started(hintsDone: false);
        var host = simulation.Host;
        var input = (HeadlessInput)host.App.Input;
        var hints = host.Run(() => GameObject.FindObjectOfType<FirstFlightHints>()!);
        Assert.True(hints.IsShown);
        Assert.Empty(hints.Done);
        Assert.Equal("A D  /  ← →", hints.Lines[FlightLesson.Turn].Keys.Content);
        Assert.Contains("The ground kills", hints.Lines[FlightLesson.Sink].Text.Content);

        // Releases the key at the end, so each hold exercises one key and does not run into the
        // next.
        void Hold(KeyCode key, double seconds)
        {
            input.SetKey(key, true);
            MatchTestHelpers.Settle(simulation, seconds);
            input.SetKey(key, false);
        }

        Hold(KeyCode.D, 0.2);
        Assert.Equal([FlightLesson.Turn], hints.Done);
        Assert.Equal("✓", hints.Lines[FlightLesson.Turn].Keys.Content);
        // Waits just past the fade time, after which the finished line must be under half opacity
        // while the untouched Fire line stays at full.
        MatchTestHelpers.Settle(simulation, FirstFlightHints.FadeSeconds + 0.1);
        Assert.True(hints.Lines[FlightLesson.Turn].Group.Alpha < 0.5f);
        Assert.Equal(1f, hints.Lines[FlightLesson.Fire].Group.Alpha);

        // One long hold of W finishes both Throttle and Sink. Fire is still open, so nothing may
        // be stored yet; only the Space press completes the set.
        Hold(KeyCode.W, 2.5);
        Assert.Contains(FlightLesson.Throttle, hints.Done);
        Assert.Contains(FlightLesson.Sink, hints.Done);
        Assert.False(FirstFlightHints.IsDone(host.App.Preferences));
        Hold(KeyCode.Space, 0.2);
        MatchTestHelpers.Settle(simulation, 2);
        Assert.False(hints.IsShown);
        Assert.True(FirstFlightHints.IsDone(host.App.Preferences));
    }

    [Fact]
    public void A_player_who_never_touches_the_keys_gets_the_card_out_of_the_way_after_its_time()
    {
        using var simulation = Started(hintsDone: false);
        var hints = simulation.Host.Run(() => GameObject.FindObjectOfType<FirstFlightHints>()!);
        // After 10 seconds the card must still be there, which guards against hiding it too early.
        MatchTestHelpers.Settle(simulation, 10);
        Assert.True(hints.IsShown);

        // Flight time only counts while the bird is up, so a few crashes on the way lengthen the wait.
        for (var i = 0; i < 20 && hints.IsShown; i++)
        {
            MatchTestHelpers.Settle(simulation, 5);
        }

        Assert.False(hints.IsShown);
        // Running out of time ticks no lesson off, yet the hints count as done and will not
        // return.
        Assert.Empty(hints.Done);
        Assert.True(FirstFlightHints.IsDone(simulation.Host.App.Preferences));
    }

    [Fact]
    public void The_hints_stay_away_once_done_and_the_settings_page_shows_them_again()
    {
        using (var simulation = Started(hintsDone: true))
        {
            // The card is hidden in this run, so the search passes true, unlike in the tests where
            // it is on show.
            var hints = simulation.Host.Run(() => GameObject.FindObjectOfType<FirstFlightHints>(true)!);
            MatchTestHelpers.Settle(simulation, 1);
            Assert.False(hints.IsShown);
        }

        using var rig = new MenuRig(firstPage: MenuPage.Settings);
        // The menu rig has an app with its own preferences, so the flag is set again here to give
        // the button something to clear.
        rig.App.Preferences.SetInt(FirstFlightHints.DoneKey, 1);
        using (rig.App.Enter())
        {
            var button = rig.Parts.MenuPages[MenuPage.Settings].GameObject.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "Show Hints");
            button.Click();
            Assert.Equal("NEXT MATCH", button.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!.Content);
        }

        Assert.False(FirstFlightHints.IsDone(rig.App.Preferences));
    }

    [Fact]
    public void The_controls_hint_names_what_each_key_does()
    {
        var map = InputMap.CreateDefault();
        Assert.Equal("A D / ← →  turn   ·   W S / ↑ ↓  speed   ·   Space / Left Ctrl  fire   ·   Esc  menu", ControlsHintText.For(map));
    }
}
