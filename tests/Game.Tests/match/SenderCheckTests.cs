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
        var bulletsBefore = host.Manager!.BulletCount;

        cheat.Run(() =>
        {
            var n = cheat.Network;
            n.RaiseEvent((byte)GameEvents.SetLives, new SetLivesEventData(0, cheatBird.RelayViewId, target.RelayViewId).ToPayload(), true, false);
            n.RaiseEvent((byte)GameEvents.Shoot, new ShootEventData(target.Position, 0f, 55, 2, n.Time, target.RelayViewId).ToPayload(), false, false);
            n.RaiseEvent((byte)GameEvents.SniperShoot, new SniperShootEventData(target.Position, 0f, 56, n.Time, target.RelayViewId).ToPayload(), false, false);
            n.RaiseEvent((byte)GameEvents.PlayerDead, new PlayerDeadEventData(cheatBird.RelayViewId, target.RelayViewId).ToPayload(), false, false);
            n.RaiseEvent((byte)GameEvents.Hit, new HitEventData(-1, 10, target.RelayViewId).ToPayload(), false, false);
            n.RaiseEvent((byte)GameEvents.Hit, new HitEventData(424242, 3, target.RelayViewId).ToPayload(), false, false);
        });
        Settle(simulation);

        Assert.Equal(3, target.Health);
        Assert.True(target.IsAlive);
        Assert.Equal(bulletsBefore, host.Manager.BulletCount);
        Assert.Equal(0, host.Manager.LocalPlayerStats.Stats[(int)StatsType.Death]);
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

        ShootAndHit(shooterClient, OwnBird(shooterClient), target, bulletId: 77, damage: 1);
        Settle(simulation);

        Assert.Equal(2, target.Health);
    }

    [Fact]
    public void Match_wide_calls_from_a_client_that_is_not_the_host_are_dropped()
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var cheat = simulation.Clients[1];
        cheat.Run(() => cheat.Manager!.View.Rpc(RemoteCalls.Complete, Rooms.Wire.RpcTarget.AllBufferedViaServer));
        Settle(simulation);
        Assert.All(simulation.Clients, c => Assert.False(c.SawComplete));
    }
}
