/*
 * Runs a match of one player and no bots up to the first spawn, rebinds one action, holds one key
 * or the fire button, and reads the local bird's shot count to see whether it fired. The
 * simulation runs the same way with and without the gameplay scene presented.
 */
using Engine;
using Engine.Input;
using Game.Match.Input;
using Game.MatchUi.Feel;
using Game.Menu.Settings;
using Game.Scenes;
using Game.Tests.Match;
using Gameplay;
using Gameplay.Simulation;

namespace Game.Tests.Input;

/// <summary>The local bird fires from the keys and buttons the settings bind, whether or not the heads-up display exists.</summary>
public class FireBindingTests
{
    /// <summary>
    /// Moving Fire to F frees Space, while LeftControl and the fire button go on firing. Binding Up
    /// to Space, which was Fire's key, swaps the two: Space stops firing and W fires instead.
    /// </summary>
    public static TheoryData<bool, KeyAction, KeyCode, KeyCode?, bool> Cases => new()
    {
        // heads-up display, action rebound, to key, key held (none: the gamepad's fire button), fires
        { false, KeyAction.Fire, KeyCode.F, KeyCode.F, true },
        { true, KeyAction.Fire, KeyCode.F, KeyCode.F, true },
        { false, KeyAction.Fire, KeyCode.F, KeyCode.Space, false },
        { true, KeyAction.Up, KeyCode.Space, KeyCode.Space, false },
        { true, KeyAction.Up, KeyCode.Space, KeyCode.W, true },
        { false, KeyAction.Fire, KeyCode.F, KeyCode.LeftControl, true },
        { false, KeyAction.Fire, KeyCode.F, null, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bound_fire_key_fires_the_local_bird(bool hud, KeyAction action, KeyCode boundKey, KeyCode? held, bool fires)
    {
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 1, Bots = 0, Seed = 17, ReportPath = "unused" },
            MatchTestHelpers.BotAddresses,
            parts =>
            {
                // With the autopilot flying, a shot would say nothing about the keys.
                parts.Manager.AutopilotHumans = false;
                if (hud)
                {
                    GameplayScene.Present(App.Current, parts);
                }
            });
        var host = simulation.Host;
        host.App.Preferences.SetInt(FirstFlightHints.DoneKey, 1);
        Assert.True(simulation.Gather());
        MatchTestHelpers.RunToFirstSpawn(simulation);
        Assert.True(host.Run(() => KeyBindings.Set(host.App, action, boundKey)));

        var input = (HeadlessInput)host.App.Input;
        if (held is { } key)
        {
            input.SetKey(key, true);
        }
        else
        {
            input.SetButton(TouchControls.FireButton, true);
        }

        var stats = host.Manager!.LocalPlayerStats;
        // The run ends at the first shot or at the 2.5 limit, so a case that expects no shot uses
        // up the whole time.
        simulation.RunUntil(() => stats.Stats[(int)StatsType.Shoot] > 0, 2.5);

        Assert.Equal(fires, stats.Stats[(int)StatsType.Shoot] > 0);
    }
}
