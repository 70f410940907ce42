/*
 * Checks the warning for a low, slow bird and the lines that mark the arena's side walls. The rule
 * itself is tested as a plain function, then a match with one player and the presented scene shows
 * both views reacting. That test places the bird by hand inside host.Run and steps the simulation
 * before reading the views, since they change only as the match advances.
 */
using System.Numerics;
using Engine;
using Game.MatchUi.Feel;
using Game.Scenes;
using Game.Tests.Match;
using Gameplay.Simulation;

namespace Game.Tests.MatchUi;

public class ArenaEdgeTests
{
    /// <summary>
    /// The rows work in pairs: the fourth differs from the second only in speed, 5 instead of 2,
    /// and the fifth from the first only in height, 8 instead of 2. Either change alone is enough
    /// to silence the warning.
    /// </summary>
    [Theory]
    [InlineData(2f, -45f, 2f, true)]
    [InlineData(2f, 0f, 2f, true)]
    [InlineData(2f, 45f, 5f, false)]
    [InlineData(2f, 0f, 5f, false)]
    [InlineData(8f, -45f, 2f, false)]
    [InlineData(4.5f, -90f, 4.9f, false)]
    public void The_warning_is_for_a_low_slow_bird_that_will_soon_reach_the_ground(float height, float rotation, float speed, bool warn) =>
        Assert.Equal(warn, LowAndSlowWarning.ShouldWarn(height, rotation, speed, 5f));

    [Fact]
    public void A_low_slow_sinking_bird_is_warned_and_the_wall_it_flies_to_is_drawn()
    {
        var simulation = new MatchSimulation(
            new SimulationOptions { Players = 1, Bots = 0, Seed = 51, ReportPath = "unused" },
            MatchTestHelpers.BotAddresses,
            parts =>
            {
                // Autopilot is off and the input is steady, so nothing but the test and plain
                // flight decides where the bird goes.
                parts.Manager.AutopilotHumans = false;
                parts.Manager.Input = new SteadyInput();
                GameplayScene.Present(App.Current, parts);
            });
        using (simulation)
        {
            Assert.True(simulation.Gather());
            MatchTestHelpers.RunToFirstSpawn(simulation);
            var host = simulation.Host;
            var bird = MatchTestHelpers.OwnBird(host);
            var warning = host.Run(() => GameObject.FindObjectOfType<LowAndSlowWarning>()!);
            var edges = host.Run(() => GameObject.FindObjectOfType<ArenaEdgesView>()!);
            simulation.Step();
            Assert.False(warning.IsShown);

            host.Run(() =>
            {
                // Two units above the bottom, nose down and slow meets the warning's conditions;
                // one unit from the right limit puts the bird near that wall as well.
                bird.Transform.Position = new Vector2(bird.WorldBounds.PlayerRight - 1f, bird.WorldBounds.Bottom + 2f);
                bird.Transform.Rotation = -30f;
                bird.Speed = 1f;
            });
            simulation.Step();
            simulation.Step();
            Assert.True(warning.IsShown);
            Assert.StartsWith("PULL UP", warning.WarningText!.Content);

            // Up and away from the ground, toward the right wall.
            host.Run(() =>
            {
                bird.Transform.Position = new Vector2(bird.WorldBounds.PlayerRight - 2f, 2f);
                bird.Transform.Rotation = 0f;
                bird.Speed = bird.MaxSpeed;
            });
            MatchTestHelpers.Settle(simulation, 3);
            // Being alive rules out that the warning vanished only because the bird crashed.
            Assert.True(bird.IsAlive);
            Assert.False(warning.IsShown);
            Assert.True(edges.RightLine!.GameObject.ActiveSelf);
            // The line has to lie within the 1920 units of the screen's width, not merely be
            // active.
            Assert.InRange(edges.RightLine.AnchoredPosition.X, 0f, 1920f);
            Assert.False(edges.LeftLine!.GameObject.ActiveSelf);
        }
    }
}
