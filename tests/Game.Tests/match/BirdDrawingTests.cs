/*
 * Runs two-player simulated matches and checks what a BirdEffectsView shows when birds spawn, are
 * hit and turn invincible. Each test adds its components to the bird template while the match is
 * being set up, so the birds made from it carry them. It then gathers the players, drives the
 * match with the shared helpers and reads the components from chosen copies of a bird. One test
 * records the calls made to a drawing component; the other reads particle emitters and sprite
 * colour. A Settle after each hit gives its events time to reach the other clients.
 */
using Engine;
using Game.Match;
using Game.MatchUi;
using Gameplay;
using Gameplay.Simulation;
using Utils;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

public class BirdDrawingTests
{
    [Fact]
    public void The_birds_view_drives_its_bird_and_shield_drawing_from_the_birds_events()
    {
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 2, Bots = 0, Seed = 2, ReportPath = "unused" },
            BotAddresses,
            parts =>
            {
                parts.Manager.AutopilotHumans = false;
                parts.Manager.Input = new SteadyInput();
                parts.BirdTemplate.AddComponent<RecordingBirdDrawing>();
                parts.BirdTemplate.AddComponent<BirdEffectsView>();
            })
        {
            // Only the player at index 1 carries the shield. It adds one life to the usual three,
            // which is where the 4 in "new 4" and "crash 4 1" comes from.
            PlayerPowerUps = i => i == 1 ? [(byte)Items.WoodenShield] : [],
        };
        Assert.True(simulation.Gather());
        // Both clients must hold both birds before the host's copy of the shielded bird can be
        // looked up, and that lookup has to come before the first spawn.
        Assert.True(simulation.RunUntil(() => simulation.Clients.All(c => c.Manager?.Birds.Count == 2), 3));

        var host = simulation.Host;
        var shielded = OwnBird(simulation.Clients[1]);
        var drawing = Copy(host, shielded).GetComponent<RecordingBirdDrawing>()!;
        // The recorder starts out visible, so false here proves that the bird was actively hidden
        // while it waits to spawn.
        Assert.False(drawing.Visible);
        Assert.Equal(1, drawing.Rendered!["BirdType"]);

        RunToFirstSpawn(simulation);
        Assert.True(drawing.Visible);
        Assert.Contains("new 4", drawing.Calls);

        ShootAndHit(host, OwnBird(host), shielded, bulletId: 5, damage: 1);
        Settle(simulation, 0.2);
        // The call carries the health before the hit together with the damage: 4 and 1, although 3
        // lives are left.
        Assert.Contains("crash 4 1", drawing.Calls);

        var own = simulation.Clients[1];
        // The pack is collected on the owner's client while the drawing belongs to the host's
        // copy, so the assertion below shows that the change crosses the network.
        own.Run(shielded.SniperPackCollected);
        Settle(simulation, 0.2);
        Assert.True(drawing.SniperEyes);
    }

    [Fact]
    public void The_birds_view_shows_smoke_below_three_lives_fire_at_one_and_the_tint_while_invincible_on_every_copy()
    {
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 2, Bots = 0, Seed = 2, ReportPath = "unused" },
            BotAddresses,
            parts =>
            {
                parts.Manager.AutopilotHumans = false;
                parts.Manager.Input = new SteadyInput();
                var view = parts.BirdTemplate.AddComponent<BirdEffectsView>();
                // The emitters are children of the template, so each bird has its own pair.
                // PlayOnAwake is off, so IsPlaying turns true only when something starts them.
                view.SmokeParticles = new GameObject("Smoke", parts.BirdTemplate.Transform).AddComponent<Engine.Rendering.ParticleEmitter>();
                view.SmokeParticles.PlayOnAwake = false;
                view.FireParticles = new GameObject("Fire", parts.BirdTemplate.Transform).AddComponent<Engine.Rendering.ParticleEmitter>();
                view.FireParticles.PlayOnAwake = false;
                new GameObject("Body", parts.BirdTemplate.Transform).AddComponent<Engine.Rendering.SpriteRenderer>();
            });
        Assert.True(simulation.Gather());
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var victim = OwnBird(simulation.Clients[1]);
        var copies = simulation.Clients.Select(c => Copy(c, victim)).ToList();
        (bool Smoke, bool Fire) Effects(PlayerMove bird)
        {
            var view = bird.GetComponent<BirdEffectsView>()!;
            return (view.SmokeParticles!.IsPlaying, view.FireParticles!.IsPlaying);
        }

        Assert.All(copies, c => Assert.Equal((false, false), Effects(c)));
        // The spawn leaves the bird invincible for a while, so the shot waits until that has
        // ended.
        Assert.True(simulation.RunUntil(() => !victim.IsInvincible, 2));
        ShootAndHit(host, OwnBird(host), victim, bulletId: 11, damage: 1);
        Settle(simulation, 0.2);
        // One hit takes the bird from 3 lives to 2: smoke, but no fire yet.
        Assert.All(copies, c => Assert.Equal((true, false), Effects(c)));
        Assert.All(copies, c => Assert.True(c.GetComponentInChildren<Engine.Rendering.SpriteRenderer>()!.Color.A < 0.5f));

        // The owner's bird and the host's copy each have their own invincibility flag, and the
        // next shot is made on the host, so both must have run out.
        Assert.True(simulation.RunUntil(() => !victim.IsInvincible && !Copy(host, victim).IsInvincible, 2));
        Settle(simulation, 0.1);
        Assert.All(copies, c => Assert.Equal(1f, c.GetComponentInChildren<Engine.Rendering.SpriteRenderer>()!.Color.A));
        ShootAndHit(host, OwnBird(host), victim, bulletId: 12, damage: 1);
        Settle(simulation, 0.2);
        // At 1 life the fire joins the smoke and does not replace it.
        Assert.All(copies, c => Assert.Equal((true, true), Effects(c)));
    }

    /// <summary>
    /// Stands in for both renderers at once, so a single component collects the bird's and the
    /// shield's drawing calls in one list.
    /// </summary>
    private sealed class RecordingBirdDrawing : Component, IBirdRenderer, IShieldRenderer
    {
        public List<string> Calls { get; } = [];

        public bool Visible { get; set; } = true;

        public bool SniperEyes { get; private set; }

        public IReadOnlyDictionary<string, object?>? Rendered { get; private set; }

        public void Render(IReadOnlyDictionary<string, object?> properties) => Rendered = properties;

        public void EnableSniperEyes() => SniperEyes = true;

        public void DisableSniperEyes() => SniperEyes = false;

        public void SetOpacity(float value) => Calls.Add($"opacity {value}");

        public void PlayNewAnimation(int currentHealth) => Calls.Add($"new {currentHealth}");

        public void PlayCrashAnimation(int health, int damage) => Calls.Add($"crash {health} {damage}");
    }
}
