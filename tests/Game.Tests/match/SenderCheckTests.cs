/*
 * Runs whole simulated matches and checks which network messages a client acts on, depending on
 * who sent them. Each test starts a steady match of two players, runs it to the first spawn, lets
 * one client send events or calls, and settles the simulation so that they are delivered before
 * the outcome is read. Clients[1] is the sender in the event tests, while the bird whose state is
 * asserted mostly belongs to the host, so its health is read from the controller's own object and
 * not from a copy.
 */
using Game.Match.Protocol;
using Gameplay;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

public class SenderCheckTests
{
    [Fact]
    public void Events_about_a_bird_from_a_client_that_does_not_control_it_are_dropped()
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var cheat = simulation.Clients[1];
        var target = OwnBird(host);
        var cheatBird = OwnBird(cheat);
        // Taken before the forged shots, because the check is that they add no bullet, not that
        // the host has none.
        var bulletsBefore = host.Manager!.BulletCount;

        cheat.Run(() =>
        {
            var n = cheat.Network;
            // Each of these events names the host's bird as its last id while the guest sends it.
            // The ids inside the payload are therefore valid, and only the mismatch between sender
            // and controller can get them dropped.
            n.RaiseEvent((byte)GameEvents.SetLives, new SetLivesEventData(0, cheatBird.RelayViewId, target.RelayViewId).ToPayload(), true, false);
            n.RaiseEvent((byte)GameEvents.Shoot, new ShootEventData(target.Position, 0f, 55, 2, n.Time, target.RelayViewId).ToPayload(), false, false);
            n.RaiseEvent((byte)GameEvents.SniperShoot, new SniperShootEventData(target.Position, 0f, 56, n.Time, target.RelayViewId).ToPayload(), false, false);
            n.RaiseEvent((byte)GameEvents.PlayerDead, new PlayerDeadEventData(cheatBird.RelayViewId, target.RelayViewId).ToPayload(), false, false);
            n.RaiseEvent((byte)GameEvents.Hit, new HitEventData(-1, 10, target.RelayViewId).ToPayload(), false, false);
            // No shot in this test uses bullet id 424242, so this is a claim about a bullet that
            // the host has not seen, next to the claim with id -1 above.
            n.RaiseEvent((byte)GameEvents.Hit, new HitEventData(424242, 3, target.RelayViewId).ToPayload(), false, false);
        });
        Settle(simulation);

        Assert.Equal(3, target.Health);
        Assert.True(target.IsAlive);
        Assert.Equal(bulletsBefore, host.Manager.BulletCount);
        Assert.Equal(0, host.Manager.LocalPlayerStats.Stats[(int)StatsType.Death]);
        // GetScore is static and is given only a view id, so it has to run inside host.Run to
        // answer from the host's state. A score of 0 shows that the forged death earned the
        // guest's bird nothing.
        Assert.Equal(0, host.Run(() => ScoreExtensions.GetScore(cheatBird.RelayViewId)));
    }

    [Fact]
    public void A_hit_from_the_client_that_owns_the_shooter_is_applied()
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var shooterClient = simulation.Clients[1];
        var target = OwnBird(host);

        // The counterpart of the dropped events: here the guest sends for its own bird, so damage
        // 1 takes the target from 3 to 2. Without this test, a check that drops everything would
        // still pass the others.
        ShootAndHit(shooterClient, OwnBird(shooterClient), target, bulletId: 77, damage: 1);
        Settle(simulation);

        Assert.Equal(2, target.Health);
    }

    /// <summary>
    /// The offset shifts the bullet sideways from the victim. At 0 and 0.4 it still touches, so
    /// health goes from 3 to 2 and nothing is refused; at 1.5 and 4 it passes by, so health stays
    /// at 3 and exactly one refusal is counted.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.4f, true)]
    [InlineData(1.5f, false)]
    [InlineData(4f, false)]
    public void A_claimed_hit_counts_only_when_its_bullet_touched_the_victim_where_its_controller_has_it(float offset, bool counts)
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var shooterClient = simulation.Clients[1];
        var shooter = OwnBird(shooterClient);
        var target = OwnBird(host);
        var refused = 0;
        // The handler is attached before the shot, so the count covers the claim made below; the
        // assertion on it also catches a claim that is refused twice.
        host.Manager!.HitRefused += (_, _) => refused++;
        Settle(simulation);

        // The shooter's bullet starts beside the victim as the shooter's copy shows it, off by the offset across the
        // bullet's way, and its client claims the contact at once.
        shooterClient.Run(() =>
        {
            var network = shooterClient.Network;
            var copy = Copy(shooterClient, target);
            // Adding 90 degrees to the shooter's rotation gives the direction across the flight
            // path. An offset along the path would not do, since the bullet could still fly into
            // the victim.
            var from = copy.Position + (BirdFlight.Direction(shooter.Rotation + 90f) * offset);
            // The order matters: the event announces the bullet to the others, Shoot creates it on
            // this client, and HitEvent then claims a contact for the same id 93. The claim must
            // refer to a bullet that the victim's client can look up.
            network.RaiseEvent((byte)GameEvents.Shoot, new ShootEventData(from, shooter.Rotation, 93, 1, network.Time, shooter.RelayViewId).ToPayload(), false, false);
            shooter.Shoot(93, 1, from, shooter.Rotation, 0f);
            copy.HitEvent(93, 1);
        });
        Settle(simulation);

        Assert.Equal(counts ? 2 : 3, target.Health);
        Assert.Equal(counts ? 0 : 1, refused);

        // A refused bullet flies on on the victim's client: it touched nothing there.
        Assert.Equal(!counts, host.Manager.FindBullet(93) is not null);
    }

    [Fact]
    public void Match_wide_calls_from_a_client_that_is_not_the_host_are_dropped()
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var cheat = simulation.Clients[1];
        // The call is addressed to all clients, so the assertion covers every client, the sender
        // included: none of them may see the match complete.
        cheat.Run(() => cheat.Manager!.View.Rpc(RemoteCalls.Complete, Rooms.Wire.RpcTarget.AllBufferedViaServer));
        Settle(simulation);
        Assert.All(simulation.Clients, c => Assert.False(c.SawComplete));
    }

    /// <summary>
    /// The bullet is fired with damage 1, while the hit claims 1000 or -5. Health must end at 2
    /// both times; using the claimed number would kill the bird in one case and fail to hurt it in
    /// the other.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(-5)]
    public void The_victims_controller_takes_the_damage_from_its_own_copy_of_the_bullet_not_from_the_hit(int claimed)
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var shooterClient = simulation.Clients[1];
        var shooter = OwnBird(shooterClient);
        var target = OwnBird(host);

        shooterClient.Run(() =>
        {
            var network = shooterClient.Network;
            var shot = new ShootEventData(shooter.Position, shooter.Rotation, 91, 1, network.Time, shooter.RelayViewId);
            network.RaiseEvent((byte)GameEvents.Shoot, shot.ToPayload(), false, false);
            shooter.Shoot(91, 1, shooter.Position, shooter.Rotation, 0f);
            Copy(shooterClient, target).HitEvent(91, claimed);
        });
        Settle(simulation);

        Assert.Equal(2, target.Health);
    }

    [Fact]
    public void A_pack_event_removes_only_a_pack_of_its_own_kind()
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var guest = simulation.Clients[1];
        HealthPack? pack = null;
        // The condition stores the pack as it searches, then also waits until the guest knows the
        // same view id. Without the second half the guest could report a pack that has not reached
        // it yet.
        Assert.True(simulation.RunUntil(
            () => (pack = host.Network.Views.Select(v => v.GetComponent<HealthPack>()).FirstOrDefault(p => p is not null)) is not null
                && guest.Network.Find(pack.GetComponent<RelayView>()!.ViewId) is not null,
            25));
        var viewId = pack!.GetComponent<RelayView>()!.ViewId;

        // Sender and view id are the same in both events and only the event kind differs, so the
        // pack surviving this one and going with the next proves that the kind is compared.
        guest.Run(() => guest.Network.RaiseEvent((byte)GameEvents.SniperPackCollected, new PackCollectedEventData(viewId).ToPayload(), false, false));
        Settle(simulation);
        Assert.False(pack.IsDestroyed);

        guest.Run(() => guest.Network.RaiseEvent((byte)GameEvents.HealthPackCollected, new PackCollectedEventData(viewId).ToPayload(), false, false));
        Settle(simulation);
        Assert.True(pack.IsDestroyed);
    }

    [Theory]
    [InlineData(RemoteCalls.Spawn)]
    [InlineData(RemoteCalls.SetSniperEyes)]
    public void Spawn_and_sniper_eyes_calls_from_an_unknown_sender_are_refused(string call)
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var replica = Copy(host, OwnBird(simulation.Clients[1]));
        // Starts false and changes only through the event, so it stays false unless the refused
        // call, whose argument is true, gets through.
        var eyes = false;
        replica.SniperEyesChanged += enabled => eyes = enabled;

        object?[] args = call == RemoteCalls.Spawn ? [new System.Numerics.Vector3(1, 1, 0), System.Numerics.Quaternion.Identity] : [true];
        // TryInvokeRpc must return true even though the call is refused: the method is found and
        // invoked, and the refusal shows only in the state that stays unchanged. The null sender
        // stands for an unknown one.
        host.Run(() => Assert.True(replica.TryInvokeRpc(call, args, sender: null)));
        Settle(simulation, 0.1);

        Assert.False(replica.IsSpawning);
        Assert.False(eyes);
    }
}
