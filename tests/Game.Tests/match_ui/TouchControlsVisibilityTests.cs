/*
 * Plays one headless match, one player against one bot, and checks when the on-screen touch
 * controls appear and fade. The single test takes the same simulation through keys, a stray click,
 * a press on the joystick and keys again, so each stage starts from the state the last one left.
 * Input is set on the host's HeadlessInput, and the simulation is then advanced before the
 * visibility is asserted.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Match.Input;
using Game.MatchUi.Feel;
using Game.Scenes;
using Game.Tests.Match;
using Gameplay;
using Gameplay.Simulation;

namespace Game.Tests.MatchUi;

public class TouchControlsVisibilityTests
{
    [Fact]
    public void The_touch_controls_stay_hidden_for_keys_and_show_once_the_mouse_uses_them()
    {
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 1, Bots = 1, Seed = 31, ReportPath = "unused" },
            MatchTestHelpers.BotAddresses,
            parts => GameplayScene.Present(App.Current, parts));
        Assert.True(simulation.Gather());
        var host = simulation.Host;
        Assert.True(simulation.RunUntil(() => host.Manager?.CurrentMode?.GameStarted == true, 10));
        var input = (HeadlessInput)host.App.Input;
        var visibility = host.Run(() => GameObject.FindObjectOfType<TouchControlsVisibility>()!);
        var stick = host.Run(() => GameObject.FindObjectOfType<MobileInputController>()!);
        // The largest alpha over the groups: 0 proves that every group is hidden, while 1 proves
        // only that at least one is fully opaque.
        float Alpha() => visibility.Groups.Max(g => g.Alpha);

        // Keyboard play: the arena is clear and the keys hint is shown.
        input.SetKey(KeyCode.LeftArrow, true);
        MatchTestHelpers.Settle(simulation, 1);
        input.SetKey(KeyCode.LeftArrow, false);
        Assert.False(visibility.Wanted);
        Assert.Equal(0f, Alpha());
        Assert.True(visibility.KeysHint!.ActiveSelf);

        // A click elsewhere does not bring them; a press on the invisible joystick does, and it steers at once.
        input.PointerDown(host.App.Ui.VirtualToScreen(new Vector2(960, 600)));
        MatchTestHelpers.Settle(simulation, 0.3);
        input.PointerUp();
        simulation.Step();
        Assert.False(visibility.Wanted);
        var rect = host.Run(() => stick.GetComponent<UIElement>()!.GetRect());
        // The press lands on the rectangle's centre, its minimum corner plus half its size,
        // converted from the UI's virtual coordinates to screen ones.
        input.PointerDown(host.App.Ui.VirtualToScreen(rect.Min + (rect.Size / 2f)));
        MatchTestHelpers.Settle(simulation, 0.5);
        Assert.True(host.App.Services.Get<TouchControls>().MobileMode);
        Assert.True(visibility.Wanted);
        Assert.Equal(1f, Alpha());
        Assert.False(visibility.KeysHint.ActiveSelf);
        input.PointerUp();

        // Back on the keys, they fade out after a few seconds.
        input.SetKey(KeyCode.RightArrow, true);
        // The extra second leaves the fade time to finish after the hide delay; the key stays down
        // throughout.
        MatchTestHelpers.Settle(simulation, TouchControlsVisibility.HideAfterSeconds + 1);
        input.SetKey(KeyCode.RightArrow, false);
        Assert.False(host.App.Services.Get<TouchControls>().MobileMode);
        Assert.Equal(0f, Alpha());
    }
}
