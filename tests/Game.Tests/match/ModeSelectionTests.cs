/*
 * Checks which rules and end screen the clients of a match take from the room's mode and ranked
 * strings, and that a client with no usable room returns to the menu. Two tests set those strings
 * on a MatchSimulation before Gather, then run simulated time until the clients have reacted. The
 * last one loads the match scene in a bare app that has joined no room.
 */
using Game.Match;
using Gameplay;
using Gameplay.Simulation;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

public class ModeSelectionTests
{
    /// <summary>
    /// The "TRUE" row expects the ranked screen, so the ranked string has to be accepted in
    /// capitals too.
    /// </summary>
    [Theory]
    [InlineData("ffa", "false", typeof(FFAMode), false)]
    [InlineData("ffa", "TRUE", typeof(FFAMode), true)]
    [InlineData("1vs1", "false", typeof(OneToOneMode), false)]
    public void The_room_mode_selects_the_rules_and_ranked_selects_the_end_screen(string mode, string ranked, Type rules, bool rankedScreen)
    {
        using var simulation = new MatchSimulation(new SimulationOptions { Players = 2, Bots = 0, Seed = 4, ReportPath = "unused" }, BotAddresses, parts =>
        {
            // Both slots hold the same do-nothing stub, so the screens can't be told apart by type
            // and the test reads IsRankedScreen instead.
            parts.Manager.GameEndedScreenNormal = new NoScreen();
            parts.Manager.GameEndedScreenRanked = new NoScreen();
        })
        {
            RoomMode = mode,
            Ranked = ranked,
        };
        Assert.True(simulation.Gather());
        Assert.True(simulation.RunUntil(() => simulation.Clients.All(c => c.Manager?.CurrentMode is not null), 3));
        Assert.All(simulation.Clients, c =>
        {
            Assert.IsType(rules, c.Manager!.CurrentMode);
            Assert.Equal(rankedScreen, c.Manager.IsRankedScreen);
        });
    }

    [Fact]
    public void Any_other_mode_sends_every_client_back_to_the_menu()
    {
        using var simulation = new MatchSimulation(new SimulationOptions { Players = 2, Bots = 0, Seed = 4, ReportPath = "unused" }, BotAddresses)
        {
            RoomMode = "ctf",
        };
        Assert.True(simulation.Gather());
        Assert.True(simulation.RunUntil(() => simulation.Clients.All(c => c.SceneLoaded && c.App.Scenes.ActiveScene?.Name == RoomManager.MenuScene), 3));
    }

    [Fact]
    public void A_gameplay_scene_outside_any_room_goes_back_to_the_menu()
    {
        using var app = new Engine.App(new Engine.Hosting.AppOptions { Seed = 1 });
        var lines = new List<string>();
        using (app.Enter())
        {
            // Subscribed before the scene loads, or a message logged during the load would be
            // missed.
            app.Log.MessageReceived += (message, _, _) => lines.Add(message);
            app.Scenes.Register(RoomManager.MenuScene, _ => { });
            MatchScene.Register(app);
            app.Scenes.Load(MatchScene.Name);
        }

        app.RunFrames(3);
        Assert.Equal(RoomManager.MenuScene, app.Scenes.ActiveScene?.Name);
        Assert.Contains("Room properties is empty", lines);
    }

    private sealed class NoScreen : IGameEndedScreen
    {
        public void Show()
        {
        }

        public Task Render() => Task.CompletedTask;
    }
}
