/*
 * Plays out ground crashes and pickups between two clients, the host and a pilot at Clients[1], to
 * show which side decides and what the other then sees. Each test gathers a steady match, waits
 * for the first spawn, and acts inside the Run of the client concerned. It then lets simulated
 * time pass before asserting, because effects on the other client arrive over the simulated
 * network.
 */
using System.Numerics;
using Game.Match;
using Game.Match.Protocol;
using Gameplay;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

public class PickupAndGroundTests
{
    [Fact]
    public void A_bird_touching_the_ground_crashes_without_a_killer_even_when_invincible()
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var pilot = simulation.Clients[1];
        var bird = OwnBird(pilot);
        // Setting the lives also makes the bird invincible, which the next assertion confirms
        // before the crash is staged.
        pilot.Run(() => bird.SetLivesEvent(1, null));
        Assert.True(bird.IsInvincible);
        // Only the height changes; the bird is put right on the arena's bottom edge on its own
        // client.
        pilot.Run(() => bird.Transform.Position = new Vector2(bird.Position.X, WorldBounds.Default.Bottom));
        Settle(simulation, 0.2);

        Assert.False(bird.IsAlive);
        Assert.Equal(1, pilot.Manager!.LocalPlayerStats.Stats[(int)StatsType.Death]);
        Assert.Equal(0, simulation.Host.Manager!.LocalPlayerStats.Stats[(int)StatsType.Kill]);
    }

    [Fact]
    public void A_health_pack_is_collected_by_the_touching_birds_controller_and_removed_everywhere()
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var pilot = simulation.Clients[1];
        var bird = OwnBird(pilot);
        // Lowered to 2 so that the pack has a life to restore; the test ends at 3.
        pilot.Run(() => bird.SetLivesEvent(2, null));
        Settle(simulation, 0.1);

        // The host places the pack 0.3 units ahead of its own replica of the bird, so the bird
        // flies into it. The view id is kept to look the pack up on both clients afterwards.
        var packId = host.Run(() =>
        {
            var replica = Copy(host, bird);
            var pack = host.Network.Instantiate("HealthPack", new Vector3(replica.Position + (BirdForward(replica) * 0.3f), 0), Quaternion.Identity, null, roomObject: false);
            return pack!.GetComponent<RelayView>()!.ViewId;
        });
        Assert.True(simulation.RunUntil(() => pilot.Manager!.LocalPlayerStats.Stats[(int)StatsType.HealthPackCollected] == 1, 2));
        Settle(simulation, 0.2);

        Assert.Equal(3, bird.Health);
        Assert.Null(host.Network.Find(packId));
        Assert.Null(pilot.Network.Find(packId));
    }

    [Fact]
    public void A_sniper_pack_turns_the_next_shot_into_a_sniper_shot_and_the_button_face_follows()
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var pilot = simulation.Clients[1];
        var bird = OwnBird(pilot);
        var sniperShots = 0;
        var shots = 0;
        // Counted from events reaching the host, so a shot registers once it has crossed the
        // network, not when the pilot presses fire.
        simulation.Host.Network.EventReceived += (code, _, _) =>
        {
            sniperShots += code == (byte)GameEvents.SniperShoot ? 1 : 0;
            shots += code == (byte)GameEvents.Shoot ? 1 : 0;
        };

        pilot.Run(bird.SniperPackCollected);
        Assert.True(bird.IsSniperBulletActive);
        Assert.Equal(ShootButtonFace.Sniper, pilot.Manager!.ShootButtonFace);

        ((SteadyInput)pilot.Manager.Input!).FireHeld = true;
        Assert.True(simulation.RunUntil(() => sniperShots == 1, 3));
        ((SteadyInput)pilot.Manager.Input).FireHeld = false;
        // The extra half second with the button released would reveal a normal shot sent alongside
        // the sniper shot.
        Settle(simulation, 0.5);

        Assert.Equal(0, shots);
        Assert.False(bird.IsSniperBulletActive);
        Assert.Equal(ShootButtonFace.Normal, pilot.Manager.ShootButtonFace);
        Assert.Equal(1, pilot.Manager.LocalPlayerStats.Stats[(int)StatsType.SniperShoot]);
        Assert.Equal(1, pilot.Manager.LocalPlayerStats.Stats[(int)StatsType.SniperPackCollected]);
    }

    private static Vector2 BirdForward(PlayerMove bird) => BirdFlight.Direction(bird.Rotation);
}
