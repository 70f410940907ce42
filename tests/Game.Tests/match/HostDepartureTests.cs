/*
 * Takes the host out of a running match and checks that the remaining client carries on with the
 * bots, the pickups and the end of the match. In these tests client 1 is the heir: it already
 * holds copies of the bots' birds, and they become its own when the host disconnects. The last
 * test has no departure; it spoils the room's bot list before the first spawn and expects a match
 * without bots.
 */
using Game.Match;
using Game.Match.Pickups;
using Gameplay;
using Gameplay.Simulation;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

public class HostDepartureTests
{
    [Fact]
    public void After_the_host_leaves_the_new_host_flies_the_bots_drops_pickups_and_ends_the_match()
    {
        using var simulation = new MatchSimulation(new SimulationOptions { Players = 2, Bots = 4, Seed = 3, ReportPath = "unused" }, BotAddresses);
        Assert.True(simulation.Gather());
        var start = simulation.StartGameplay!.Value;
        var heir = simulation.Clients[1];
        Assert.True(simulation.RunUntil(() => simulation.Clock.Now >= start + 30, 40));

        var takeover = 0.0;
        var firstShots = new Dictionary<RelayViewId, double>();
        var pickupsByHeir = 0;
        // Both handlers are attached before the host leaves, so neither the switch nor a pickup
        // made right after it is missed. Only bots alive at the switch are watched for shots.
        heir.Client.MasterClientSwitched += _ =>
        {
            takeover = simulation.Clock.Now;
            foreach (var bot in heir.Manager!.Birds.Values.Where(b => b.IsBot && b.IsAlive))
            {
                // TryAdd keeps the first shot of each bot; later bursts do not overwrite its time.
                bot.ShotStarted += b => firstShots.TryAdd(b.RelayViewId, simulation.Clock.Now);
            }
        };
        heir.Client.ObjectInstantiated += obj =>
        {
            // Other objects are instantiated too, so the template must be in the pickup catalogue
            // and the creator must be the heir.
            if (PickupCatalogue.Find(obj.TemplateName) is not null && obj.CreatorActorNumber == heir.Client.LocalPlayer.ActorNumber)
            {
                pickupsByHeir++;
            }
        };

        simulation.Host.Left = true;
        simulation.Host.Client.Disconnect();

        // A bot shot down before its first burst under the new host fires only after its respawn.
        var downedFirst = new HashSet<RelayViewId>();
        // The condition also keeps the books while the simulation runs: it notes bots seen dead
        // before their first recorded shot. Their first shot includes a respawn wait, so they are
        // left out of the timing check below.
        Assert.True(simulation.RunUntil(
            () =>
            {
                foreach (var bot in heir.Manager!.Birds.Values.Where(b => b.IsBot && !b.IsAlive && !firstShots.ContainsKey(b.RelayViewId)))
                {
                    downedFirst.Add(bot.RelayViewId);
                }

                return heir.SawComplete;
            },
            200));

        Assert.True(takeover > 0);
        // The end stays tied to the original start. With the host gone 30 seconds in, the heir
        // ends the match about 150 seconds later, not after a fresh 180.
        Assert.InRange(heir.CompletedAt!.Value, start + 180, start + 181);
        Assert.True(pickupsByHeir >= 10, $"pickups made by the new host: {pickupsByHeir}");
        Assert.NotEmpty(firstShots);
        Assert.All(firstShots.Where(s => !downedFirst.Contains(s.Key)), s => Assert.InRange(s.Value - takeover, 0.5, 1.6));
        Assert.True(heir.HostAtComplete);
        // The heir reports once and includes all four bots; the old host left before the end and
        // reports nothing.
        Assert.Single(heir.SetStats);
        Assert.Equal(4, ((Dictionary<string, object?>)heir.SetStats[0]["Bots"]!).Count);
        Assert.Empty(simulation.Host.SetStats);
    }

    [Fact]
    public void The_new_hosts_bots_fly_on_at_the_speed_they_had()
    {
        using var simulation = new MatchSimulation(new SimulationOptions { Players = 2, Bots = 4, Seed = 4, LatencyMs = 40, JitterMs = 10, ReportPath = "unused" }, BotAddresses);
        Assert.True(simulation.Gather());
        var start = simulation.StartGameplay!.Value;
        var host = simulation.Host;
        var heir = simulation.Clients[1];
        Assert.True(simulation.RunUntil(() => simulation.Clock.Now >= start + 20, 30));

        // Taken from the host just before it leaves, and only for living bots, as the values the
        // heir's copies must still have.
        var speeds = host.Manager!.Birds.Values.Where(b => b.IsBot && b.IsAlive).ToDictionary(b => b.RelayViewId, b => b.Speed);
        Assert.NotEmpty(speeds);
        var takenOver = false;
        heir.Client.MasterClientSwitched += _ => takenOver = true;
        host.Left = true;
        host.Client.Disconnect();
        Assert.True(simulation.RunUntil(() => takenOver, 5));

        foreach (var (id, speed) in speeds)
        {
            var copy = heir.Manager!.Birds[id];
            Assert.True(copy.IsMine);
            // With latency and jitter the heir's copy trails the host's bird a little, hence the
            // tolerance of 0.2.
            Assert.Equal(speed, copy.Speed, 0.2f);
        }
    }

    [Fact]
    public void A_bot_that_was_dead_when_the_host_left_comes_back_under_the_new_host()
    {
        using var simulation = new MatchSimulation(new SimulationOptions { Players = 2, Bots = 2, Seed = 5, ReportPath = "unused" }, BotAddresses);
        Assert.True(simulation.Gather());
        var start = simulation.StartGameplay!.Value;
        var host = simulation.Host;
        var heir = simulation.Clients[1];
        Assert.True(simulation.RunUntil(() => simulation.Clock.Now > start + 2 && host.Manager?.Birds.Values.Any(b => b.IsBot && b.IsAlive && !b.IsInvincible) == true, 20));

        var bot = host.Manager!.Birds.Values.First(b => b.IsBot && b.IsAlive && !b.IsInvincible);
        host.Run(() => bot.HitEvent(HitEventData.GroundBulletId, MatchRules.Standard.GroundDamage));
        // One step lets the death go out before the host disconnects, while the respawn is still
        // to come, so only the heir can bring the bot back.
        simulation.Step();
        host.Left = true;
        host.Client.Disconnect();

        var heirCopy = heir.Manager!.Birds[bot.RelayViewId];
        // The death has to be seen on the heir first; otherwise the wait for IsAlive could succeed
        // at once on a copy that had not died yet.
        Assert.True(simulation.RunUntil(() => !heirCopy.IsAlive, 1));
        Assert.True(simulation.RunUntil(() => heirCopy.IsAlive, 6));
        Assert.True(heirCopy.IsMine);
    }

    [Fact]
    public void An_unreadable_bot_list_gives_a_match_without_bots()
    {
        using var simulation = Steady(players: 2, bots: 2);
        // Two bots were asked for, so it is the unreadable list that leaves none. It has to be in
        // place before the birds are made.
        simulation.Host.Client.SetRoomProperties(new Dictionary<string, object?> { [RoomProperties.AiBirds] = "{not json" });
        RunToFirstSpawn(simulation);
        Assert.All(simulation.Clients, c => Assert.DoesNotContain(c.Manager!.Birds.Values, b => b.IsBot));
    }
}
