/*
 * Checks match views one at a time on the bare match scene, without the rest of the gameplay
 * presentation. Started takes a callback that adds the view under test to each client's scene,
 * then brings the match to its first spawn. The tests raise ground hits, completion or a departure
 * on one client and compare the views of both clients. This shows which views follow only the
 * local bird and which follow every copy.
 */
using Engine;
using Engine.Rendering;
using Game.Match;
using Game.MatchUi;
using Game.Tests.Match;
using Gameplay;
using Gameplay.Simulation;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.MatchUi;

/// <summary>The match's views follow the events the rules raise; each is added alone to the bare match scene.</summary>
public class MatchViewEventsTests
{
    /// <summary>
    /// The callback runs while each client's scene is being built, so whatever it creates exists
    /// once per client and is in place before the first bird is registered. There are two players,
    /// and one bot unless a test asks for another number.
    /// </summary>
    private static MatchSimulation Started(Action<MatchScene.Parts> views, int bots = 1)
    {
        var simulation = new MatchSimulation(
            new SimulationOptions { Players = 2, Bots = bots, Seed = 11, ReportPath = "unused" },
            BotAddresses,
            parts =>
            {
                parts.Manager.AutopilotHumans = false;
                parts.Manager.Input = new SteadyInput();
                views(parts);
            });
        Assert.True(simulation.Gather());
        RunToFirstSpawn(simulation);
        return simulation;
    }

    private static T Find<T>(SimulatedClient client)
        where T : Component => client.Run(() => GameObject.FindObjectOfType<T>(true)!);

    [Fact]
    public void The_hud_counts_down_the_local_birds_respawn_only_and_puts_itself_away_when_the_match_ends()
    {
        using var simulation = Started(parts =>
        {
            var hud = new GameObject("Hud").AddComponent<MatchHudView>();
            hud.Manager = parts.Manager;
            hud.Header = new GameObject("Header");
            hud.Input = new GameObject("Input");
            hud.PlayersStats = new GameObject("Stats");
            // The recorder is a plain object, not a component, so the tests reach it through the
            // view's RespawnView and cast it back.
            hud.RespawnView = new RecordingRespawnView();
        });
        var host = simulation.Host;
        var guest = simulation.Clients[1];
        var hostHud = Find<MatchHudView>(host);
        var guestHud = Find<MatchHudView>(guest);
        var hostRespawn = (RecordingRespawnView)hostHud.RespawnView!;
        var guestRespawn = (RecordingRespawnView)guestHud.RespawnView!;

        // The host flies the bot: its death respawns it, with no countdown on the host's screen.
        var bot = host.Manager!.Birds.Values.Single(b => b.IsBot);
        host.Run(() => bot.HitEvent(HitEventData.GroundBulletId, MatchRules.Standard.GroundDamage));
        // Each hit is raised on the client that flies the bird: the bot's on the host and the
        // guest's own bird on the guest.
        guest.Run(() => OwnBird(guest).HitEvent(HitEventData.GroundBulletId, MatchRules.Standard.GroundDamage));
        // Much shorter than the two second countdown, so the guest is still waiting to respawn
        // when its match is completed. The hide that follows therefore comes from the completion
        // and not from a respawn.
        Settle(simulation, 0.3);
        Assert.Empty(hostRespawn.Calls);
        Assert.Equal(["show 2"], guestRespawn.Calls);

        guest.Run(() => guest.Manager!.Complete());
        Assert.Equal(["show 2", "hide"], guestRespawn.Calls);
        Assert.False(guestHud.Header!.ActiveSelf);
        Assert.False(guestHud.Input!.ActiveSelf);
        Assert.False(guestHud.PlayersStats!.ActiveSelf);
        // Complete ran on the guest alone and no step has passed since, so the host's header must
        // still be up.
        Assert.True(hostHud.Header!.ActiveSelf);
    }

    [Fact]
    public void Every_other_bird_gets_a_marker_pointing_from_the_local_bird_and_the_camera_follows_the_local_bird()
    {
        using var simulation = Started(parts =>
        {
            var markers = new GameObject("Markers").AddComponent<EnemyMarkersView>();
            markers.Manager = parts.Manager;
            // The marker is made as a template for the view to copy, one for each other bird.
            markers.Template = GameObject.CreateTemplate("Marker").AddComponent<EnemyAvatar>();
            markers.Camera = parts.Camera;
        });
        foreach (var client in simulation.Clients)
        {
            var own = OwnBird(client);
            var others = client.Manager!.Birds.Values.Where(b => b != own).ToHashSet();
            var view = Find<EnemyMarkersView>(client);
            // Two players and one bot make three birds, so each client has two others to point at.
            Assert.Equal(2, view.Markers.Count);
            // Compared as sets because the order in which birds were registered does not matter.
            Assert.Equal(others, view.Markers.Select(m => m.Target!).ToHashSet());
            Assert.All(view.Markers, m => Assert.Same(own, m.CurrentPlayer));
            Assert.All(view.Markers, m => Assert.Same(client.Manager.Camera, m.Camera));
            Assert.Same(own.Transform, client.Manager.Camera!.GetComponent<CameraMovement>()!.Target);
        }

        // A marker goes with its bird.
        var guest = simulation.Clients[1];
        guest.Run(() => guest.Manager!.GoToMenu());
        Settle(simulation, 1);
        // With the guest gone, the bot is the only other bird on the host.
        Assert.Single(Find<EnemyMarkersView>(simulation.Host).Markers);
    }

    [Fact]
    public void A_death_explodes_the_bird_on_every_copy_and_a_listener_that_fails_keeps_the_rules_going()
    {
        using var simulation = Started(
            parts =>
            {
                // The explosion is built on the bird template, so every bird made from it, on
                // every client, carries its own view, animator and sprite.
                var bird = parts.BirdTemplate;
                var explosion = new GameObject("Explosion", bird.Transform).AddComponent<SpriteRenderer>();
                var controller = new AnimatorController { DefaultState = "Idle" };
                controller.AddState("Idle", new AnimationClip("Idle", [null], 1f, true));
                // The frames are empty because the test reads only the animator's state and the
                // sprite's Enabled flag, never a picture.
                controller.AddState(ExplosionView.ExplosionState, new AnimationClip(ExplosionView.ExplosionState, [null, null, null, null], 16f, false));
                // The transition starts from any state, so the trigger works whatever the animator
                // is playing when the bird dies.
                controller.AddAnyStateTransition(ExplosionView.ExplodeTrigger, ExplosionView.ExplosionState);
                var animator = bird.AddComponent<SpriteAnimator>();
                animator.Controller = controller;
                animator.Target = explosion;
                var view = bird.AddComponent<ExplosionView>();
                view.Animator = animator;
                view.Explosion = explosion;
                // This listener throws at each death of each bird. The explosion and the respawn
                // below must still happen, which holds only if one listener's exception does not
                // stop the others or the rules.
                parts.Manager.BirdRegistered += registered => registered.Died += (_, _) => throw new InvalidOperationException("a broken view");
            },
            bots: 0);
        var guest = simulation.Clients[1];
        var victim = OwnBird(guest);
        guest.Run(() => victim.HitEvent(HitEventData.GroundBulletId, MatchRules.Standard.GroundDamage));
        // The death is raised on the guest, and the steps give it time to reach the host's copy
        // before both are checked.
        simulation.Step();
        simulation.Step();
        foreach (var client in simulation.Clients)
        {
            var copy = Copy(client, victim);
            var view = copy.GetComponent<ExplosionView>()!;
            Assert.Equal(1, view.Played);
            Assert.True(copy.GetComponent<SpriteAnimator>()!.IsInState(ExplosionView.ExplosionState));
            Assert.True(view.Explosion!.Enabled);
        }

        // The failing listener did not stop the death: the bird respawns as the rules say.
        Assert.True(simulation.RunUntil(() => victim.IsAlive, 4));
        // The respawn must also put the explosion sprite away on both clients, not only on the one
        // that owns the bird.
        Assert.All(simulation.Clients, c => Assert.False(Copy(c, victim).GetComponent<ExplosionView>()!.Explosion!.Enabled));
        // The host's bird never died, so its view has played nothing: one bird's death must not
        // set off another's explosion.
        Assert.Equal(0, Copy(simulation.Host, OwnBird(simulation.Host)).GetComponent<ExplosionView>()!.Played);
    }

    private sealed class RecordingRespawnView : IRespawnView
    {
        /// <summary>
        /// Keeps the calls in order, so comparing the whole list also catches a repeated or an
        /// extra one.
        /// </summary>
        public List<string> Calls { get; } = [];

        public void Show(float seconds) => Calls.Add($"show {seconds}");

        public void Hide() => Calls.Add("hide");
    }
}
