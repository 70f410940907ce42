/*
 * Tests a bird's lives, healing, shooting and hit handling in a simulated match of two clients.
 * Each test starts a steady simulation, runs to the first spawn, acts on a bird through the client
 * that owns it, and lets events travel before reading the result. OwnBird gives the bird a client
 * controls and Copy gives the same bird as another client holds it, so many checks compare both
 * sides. Actions on a client's objects go through its Run method.
 */
using System.Numerics;
using Gameplay;
using Utils;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

public class AvatarTests
{
    /// <summary>
    /// A bird has 3 lives plus one for each shield. With one shield and damage 3 it goes from 4 to
    /// 1 and dies on the second hit; with two shields and damage 1 it takes five.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], 1, 3)]
    [InlineData(new[] { (byte)Items.WoodenShield }, 1, 4)]
    [InlineData(new[] { (byte)Items.WoodenShield, (byte)Items.GuardiansShield }, 1, 5)]
    [InlineData(new byte[0], 3, 1)]
    [InlineData(new[] { (byte)Items.FeebleStickShield }, 3, 2)]
    public void Lives_follow_the_shields_and_the_damage(byte[] powerUps, int damage, int hitsToKill)
    {
        using var simulation = Steady(players: 2, powerUps: i => i == 1 ? powerUps : []);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var victim = OwnBird(simulation.Clients[1]);
        Assert.Equal(3 + powerUps.Length, victim.Health);

        for (var hit = 1; hit <= hitsToKill; hit++)
        {
            // Checked before each hit, so a bird that dies too early fails here and the loop
            // proves the exact number of hits.
            Assert.True(victim.IsAlive);
            ShootAndHit(host, OwnBird(host), victim, bulletId: 100 + hit, damage);
            Settle(simulation, 0.3);
        }

        Assert.False(victim.IsAlive);
        Assert.False(Copy(host, victim).IsAlive);
    }

    /// <summary>
    /// From 2 lives a heal gives 3, and at 3 it adds nothing. The collected pack is counted in the
    /// statistics in both cases.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    public void A_heal_restores_one_base_life_only(int livesBefore, int livesAfter)
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var pilot = simulation.Clients[1];
        var bird = OwnBird(pilot);
        // Sets the starting lives directly on the owner, so no hit and no invincibility time gets
        // in the way.
        pilot.Run(() => bird.SetLivesEvent(livesBefore, null));
        pilot.Run(bird.Heal);
        Settle(simulation);
        Assert.Equal(livesAfter, bird.Health);
        Assert.Equal(livesAfter, Copy(simulation.Host, bird).Health);
        Assert.Equal(1, pilot.Manager!.LocalPlayerStats.Stats[(int)StatsType.HealthPackCollected]);
    }

    [Fact]
    public void A_heal_never_restores_a_shield()
    {
        using var simulation = Steady(players: 2, powerUps: i => i == 1 ? [(byte)Items.WoodenShield] : []);
        RunToFirstSpawn(simulation);
        var pilot = simulation.Clients[1];
        var bird = OwnBird(pilot);
        pilot.Run(bird.Heal);
        Settle(simulation);
        // The wooden shield makes 4 lives at spawn, and healing at that point leaves them at 4.
        Assert.Equal(4, bird.Health);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 4)]
    public void A_burst_has_three_bullets_or_four_with_a_slingshot_all_of_one_damage(bool slingshot, int bullets)
    {
        using var simulation = Steady(players: 2, powerUps: i => i == 0 && slingshot ? [(byte)Items.Slingshot] : []);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var shooter = OwnBird(host);
        var seen = new List<ShootEventData>();
        // Shots are counted on the other client, so they are the ones that really went through the
        // network. The view id filter keeps out shots from any other bird.
        simulation.Clients[1].Network.EventReceived += (code, payload, _) =>
        {
            if (code == (byte)GameEvents.Shoot && ShootEventData.TryRead(payload, out var shot) && shot.Shooter == shooter.RelayViewId)
            {
                seen.Add(shot);
            }
        };

        ((SteadyInput)host.Manager!.Input!).FireHeld = true;
        Assert.True(simulation.RunUntil(() => seen.Count >= bullets, 3));
        ((SteadyInput)host.Manager.Input).FireHeld = false;
        // The trigger is released first, then 0.6 seconds pass so that a surplus bullet would
        // arrive and break the exact count below.
        Settle(simulation, 0.6);

        Assert.Equal(bullets, seen.Count);
        Assert.Single(seen.Select(s => s.Damage).Distinct());
        Assert.Equal(bullets, seen.Select(s => s.BulletId).Distinct().Count());
        Assert.Equal(bullets, host.Manager.LocalPlayerStats.Stats[(int)StatsType.Shoot]);
    }

    [Fact]
    public void A_replica_leads_its_target_and_hit_area_by_velocity_times_lag_in_world_coordinates()
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var other = simulation.Clients[1];
        var replica = Copy(other, OwnBird(simulation.Host));
        var now = other.Network.Time;
        var velocity = new Vector2(5f, -2f);

        // The state is stamped 0.1 seconds before now. The expected position is (1, 2) + 0.1 × (5,
        // -2) = (1.5, 1.8).
        replica.ReadState([new Vector2(1f, 2f), 30f, velocity], now - 0.1, now);

        Assert.Equal(0.1f, replica.Lag, 3);
        Assert.True(Vector2.Distance(new Vector2(1.5f, 1.8f), replica.NetworkPosition) < 1e-3f);
        Assert.True(Vector2.Distance(replica.NetworkPosition, replica.Position + replica.ColliderOffset) < 1e-3f);
    }

    [Fact]
    public void After_a_hit_the_shooter_ignores_contacts_for_one_second_but_the_controller_applies_every_hit_event()
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var hunter = OwnBird(host);
        var prey = OwnBird(simulation.Clients[1]);
        var replica = Copy(host, prey);

        ShootAndHit(host, hunter, prey, bulletId: 7, damage: 1);
        // The probe bullet is made right after the hit, while the host's copy is still invincible,
        // so it asks about the shooter's own contact rule without needing a real collision.
        var probe = host.Run(() =>
        {
            hunter.Shoot(8, 1, hunter.Position, hunter.Rotation, 0f);
            return host.Manager!.FindBullet(8)!;
        });
        Assert.True(replica.IsInvincible);
        Assert.False(probe.IsValidTarget(replica));

        // A second hit event reaches the controller while the bird is invincible there too: it is applied.
        ShootAndHit(host, hunter, prey, bulletId: 9, damage: 1);
        Settle(simulation, 0.3);
        // Both hits counted: 3 lives less two hits of 1.
        Assert.Equal(1, prey.Health);

        Assert.True(simulation.RunUntil(() => !replica.IsInvincible, 1.5));
        var later = host.Run(() =>
        {
            hunter.Shoot(10, 1, hunter.Position, hunter.Rotation, 0f);
            return host.Manager!.FindBullet(10)!;
        });
        // The same question with a fresh bullet now gets the opposite answer, while the shooter's
        // own bird remains no target.
        Assert.True(later.IsValidTarget(replica));
        Assert.False(later.IsValidTarget(hunter));
    }
}
