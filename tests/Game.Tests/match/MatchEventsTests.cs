/*
 * Writes the events raised by each client's RoomManager and birds into one text log per manager
 * and compares the logs at each stage of a match with two players and a bot. The handlers are
 * attached while the match is being set up, so the first registrations are heard too. The stages
 * build on each other: first spawn, ground deaths, respawn, a kill and the end. The view id in an
 * entry tells which bird it is about, and a mark of each log's length separates new entries from
 * old ones.
 */
using Engine;
using Game.Match;
using Gameplay;
using Gameplay.Simulation;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

/// <summary>The rules announce what happens in the match; they run with no view in the scene at all.</summary>
public class MatchEventsTests
{
    [Fact]
    public void With_no_views_the_rules_raise_start_registration_death_respawn_and_spawn_where_they_happen()
    {
        // Keyed by manager because that is what the setup callback is given; the clients find
        // their log later through their own Manager.
        var logs = new Dictionary<RoomManager, List<string>>();
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 2, Bots = 1, Seed = 7, ReportPath = "unused" },
            BotAddresses,
            parts =>
            {
                parts.Manager.AutopilotHumans = false;
                parts.Manager.Input = new SteadyInput();
                var log = new List<string>();
                logs[parts.Manager] = log;
                parts.Manager.MatchStarted += () => log.Add("started");
                parts.Manager.RespawnStarted += (bird, seconds) => log.Add($"respawn {bird.RelayViewId.Value} {seconds}");
                parts.Manager.MatchEnded += () => log.Add("ended");
                // A bird's own events are subscribed to as it registers, before its first spawn,
                // so that spawn is logged as well.
                parts.Manager.BirdRegistered += bird =>
                {
                    log.Add($"registered {bird.RelayViewId.Value}");
                    // A death without a killer ends in "-", which is how the ground deaths below
                    // are told from the kill.
                    bird.Died += (dead, killer) => log.Add($"died {dead.RelayViewId.Value} {killer?.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"}");
                    bird.Spawned += spawned => log.Add($"spawned {spawned.RelayViewId.Value} {spawned.Health}");
                };
            });
        Assert.True(simulation.Gather());
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var guest = simulation.Clients[1];
        var hostBird = OwnBird(host);
        var guestBird = OwnBird(guest);
        var bot = host.Manager!.Birds.Values.Single(b => b.IsBot);
        var ids = new[] { hostBird, guestBird, bot }.Select(b => b.RelayViewId.Value).ToList();

        // Not a single view: the bird carries only the match's own parts.
        Assert.All(simulation.Clients, c => c.Run(() =>
            Assert.DoesNotContain(GameObject.FindObjectsOfType<Component>(true), component => component.GetType().Namespace == "UI")));

        foreach (var client in simulation.Clients)
        {
            var log = logs[client.Manager!];
            // "StartGame" is sent on every tick until it arrives; the match starts once.
            Assert.Single(log, "started");
            // Sorted because the clients may register the birds in different orders. Comparing
            // whole lists also catches a bird that registers twice.
            Assert.Equal(ids.Order().Select(id => $"registered {id}"), log.Where(l => l.StartsWith("registered", StringComparison.Ordinal)).Order());
            Assert.Equal(ids.Order().Select(id => $"spawned {id} 3"), log.Where(l => l.StartsWith("spawned", StringComparison.Ordinal)).Order());
        }

        var mark = simulation.Clients.ToDictionary(c => c, c => logs[c.Manager!].Count);
        // Each hit is applied on the client that controls the bird: the guest for its own, the
        // host for the bot.
        guest.Run(() => guestBird.HitEvent(HitEventData.GroundBulletId, MatchRules.Standard.GroundDamage));
        host.Run(() => bot.HitEvent(HitEventData.GroundBulletId, MatchRules.Standard.GroundDamage));
        Settle(simulation, 0.5);
        // Reads the mark variable at the time of the call, so assigning new marks further down
        // moves the starting point for later calls.
        List<string> Since(SimulatedClient client) => [.. logs[client.Manager!].Skip(mark[client])];

        // Every copy hears each death once; only the controller begins the respawn wait.
        Assert.Equal(
            [$"died {guestBird.RelayViewId.Value} -", $"respawn {guestBird.RelayViewId.Value} 2"],
            Since(guest).Where(l => l.Contains($" {guestBird.RelayViewId.Value}", StringComparison.Ordinal)));
        Assert.Equal(
            [$"died {bot.RelayViewId.Value} -", $"respawn {bot.RelayViewId.Value} 2"],
            Since(host).Where(l => l.Contains($" {bot.RelayViewId.Value}", StringComparison.Ordinal)));
        Assert.Equal([$"died {guestBird.RelayViewId.Value} -"], Since(host).Where(l => l.Contains($" {guestBird.RelayViewId.Value}", StringComparison.Ordinal)));
        Assert.Equal([$"died {bot.RelayViewId.Value} -"], Since(guest).Where(l => l.Contains($" {bot.RelayViewId.Value}", StringComparison.Ordinal)));

        // Two seconds of respawn wait and one of spawning later, both birds come back on every copy.
        Settle(simulation, 3.0);
        Assert.All(simulation.Clients, c =>
        {
            Assert.Contains($"spawned {guestBird.RelayViewId.Value} 3", Since(c));
            Assert.Contains($"spawned {bot.RelayViewId.Value} 3", Since(c));
        });

        // A kill names its killer on every copy.
        Assert.True(simulation.RunUntil(() => !Copy(host, guestBird).IsInvincible, 2));
        // New marks leave the earlier ground deaths out, so the entry looked for can only come
        // from this shot.
        mark = simulation.Clients.ToDictionary(c => c, c => logs[c.Manager!].Count);
        // Sniper damage is enough to kill a bird with three lives in one hit.
        ShootAndHit(host, hostBird, Copy(host, guestBird), bulletId: 77, damage: MatchRules.Standard.SniperDamage);
        Settle(simulation, 0.5);
        Assert.All(simulation.Clients, c => Assert.Contains($"died {guestBird.RelayViewId.Value} {hostBird.RelayViewId.Value}", Since(c)));

        guest.Run(() => guest.Manager!.Complete());
        // The second call must not raise MatchEnded again; the log still holds a single "ended".
        guest.Run(() => guest.Manager!.Complete());
        Assert.Single(logs[guest.Manager!], "ended");
    }
}
