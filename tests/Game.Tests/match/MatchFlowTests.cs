/*
 * Plays simulated matches through start, scoring and end, and checks what each client sees and
 * reports. A test usually sets up a match, runs it to the first spawn, causes hits or the end
 * itself and lets the simulation settle before it asserts. Code that belongs to one client goes
 * through that client's Run, since scores are looked up by view id alone and Run decides whose
 * view of the room is read. Matches are ended by the clock, by the Complete remote call or
 * directly on the current mode.
 */
using System.Collections;
using Engine.Routines;
using Game.Match;
using Game.Server;
using Gameplay;
using Gameplay.Simulation;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

public class MatchFlowTests
{
    [Fact]
    public void The_host_starts_at_startGameplay_and_ends_after_180_seconds_each_once_and_every_client_reports_once()
    {
        using var simulation = Steady(players: 2);
        var start = simulation.StartGameplay!.Value;
        // A client has no Manager until its match scene is there, and the completion handlers
        // below need one.
        Assert.True(simulation.RunUntil(() => simulation.Clients.All(c => c.Manager is not null), 3));
        var completions = new int[2];
        var startedAt = new double?[2];
        foreach (var c in simulation.Clients)
        {
            c.Manager!.MatchCompleted += () => completions[c.Index]++;
        }

        // Stepped by hand so that the first moment each client counts as started can be noted. The
        // loop stops once everyone has completed and left the room, or 20 seconds after the
        // expected end.
        while (simulation.Clock.Now < start + 200 && !simulation.Clients.All(c => c.SawComplete && !c.Client.InRoom))
        {
            simulation.Step();
            foreach (var c in simulation.Clients)
            {
                // A missing manager or mode compares as not started, and only the first sighting
                // is kept.
                if (startedAt[c.Index] is null && c.Manager?.CurrentMode?.GameStarted == true)
                {
                    startedAt[c.Index] = simulation.Clock.Now;
                }
            }
        }

        // Runs on for a while so that a second completion would still show up in the counts.
        Settle(simulation, 2);
        foreach (var c in simulation.Clients)
        {
            // The lower bound matters as much as the upper one: no client may start before the
            // agreed time.
            Assert.InRange(startedAt[c.Index]!.Value, start, start + 0.3);
            Assert.Equal(1, completions[c.Index]);
            Assert.InRange(c.CompletedAt!.Value, start + 180, start + 180.5);
            Assert.False(c.Client.InRoom);
        }

        // A later disconnection (or a second attempt) sends nothing more.
        var late = simulation.Clients[1];
        // Asks for the report again, then disconnects; the counts below must stay at one per
        // client and two at the web hook.
        late.Run(() => late.Manager!.ReportStats());
        late.Client.Disconnect();
        Settle(simulation, 1);
        Assert.All(simulation.Clients, c => Assert.Single(c.SetStats));
        Assert.Equal(2, simulation.WebHooks!.WebCalls.Count(w => w.Name == "set-stats"));
        var hostReport = simulation.Host.SetStats[0];
        Assert.Equal(7, ((int[])hostReport["PlayerStats"]!).Length);
        Assert.Empty((Dictionary<string, object?>)hostReport["Bots"]!);
    }

    [Fact]
    public void A_kill_scores_for_the_killer_on_its_controller_and_costs_the_victim_nothing()
    {
        using var simulation = Steady(players: 2);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var other = simulation.Clients[1];
        var hunter = OwnBird(host);
        var prey = OwnBird(other);

        // Three damage takes all three lives at once, so this single hit counts as both a hit and
        // a kill.
        ShootAndHit(host, hunter, prey, bulletId: 1234, damage: 3);
        Settle(simulation);

        Assert.False(prey.IsAlive);
        Assert.Equal(1, host.Run(() => ScoreExtensions.GetScore(hunter.RelayViewId)));
        Assert.Equal(1, other.Run(() => ScoreExtensions.GetScore(hunter.RelayViewId)));
        Assert.Equal(0, other.Run(() => ScoreExtensions.GetScore(prey.RelayViewId)));
        // Each client keeps statistics only for its own player: the kill and the hit are on the
        // hunter's side, the death on the prey's.
        Assert.Equal(1, host.Manager!.LocalPlayerStats.Stats[(int)StatsType.Kill]);
        Assert.Equal(1, host.Manager.LocalPlayerStats.Stats[(int)StatsType.Hit]);
        Assert.Equal(1, other.Manager!.LocalPlayerStats.Stats[(int)StatsType.Death]);
        Assert.Equal(0, other.Manager.LocalPlayerStats.Stats[(int)StatsType.Kill]);

        // The dead bird comes back after the respawn delay and the spawn.
        Assert.True(simulation.RunUntil(() => prey.IsAlive, 4));
    }

    /// <summary>
    /// The first row shows that a score of 0 does not go negative. In the last row the memory card
    /// absorbs two crashes (3, 3) and the third one costs a point (2).
    /// </summary>
    [Theory]
    [InlineData(0, false, new[] { 0 })]
    [InlineData(3, false, new[] { 2, 1 })]
    [InlineData(3, true, new[] { 3, 3, 2 })]
    public void A_crash_costs_a_point_unless_a_memory_card_charge_is_left(int startScore, bool memoryCard, int[] scoresAfterEachCrash)
    {
        using var simulation = Steady(players: 2, powerUps: i => i == 1 && memoryCard ? [(byte)Utils.Items.MemoryCard] : []);
        RunToFirstSpawn(simulation);
        var pilot = simulation.Clients[1];
        var bird = OwnBird(pilot);
        pilot.Run(() => ScoreExtensions.SetScore(bird.RelayViewId, startScore));
        // Gives the starting score time to reach the host, whose value is compared after each
        // crash too.
        Settle(simulation, 0.2);

        foreach (var expected in scoresAfterEachCrash)
        {
            // A crash kills the bird, so each round waits for its respawn and for the
            // invincibility after it to end.
            Assert.True(simulation.RunUntil(() => bird.IsAlive && !bird.IsInvincible, 5));
            pilot.Run(() => bird.HitEvent(HitEventData.GroundBulletId, MatchRules.Standard.GroundDamage));
            Settle(simulation);
            Assert.False(bird.IsAlive);
            Assert.Equal(expected, pilot.Run(() => ScoreExtensions.GetScore(bird.RelayViewId)));
            Assert.Equal(expected, simulation.Host.Run(() => ScoreExtensions.GetScore(bird.RelayViewId)));
        }
    }

    [Fact]
    public void A_client_whose_gameplay_scene_loads_after_the_start_still_starts_and_its_bird_spawns()
    {
        using var simulation = new MatchSimulation(new SimulationOptions { Players = 2, Bots = 1, Seed = 6, LatencyMs = 30, ReportPath = "unused" }, BotAddresses);
        var late = simulation.Clients[1];
        // Marking the scene as loaded keeps the simulation from loading it, so this client has no
        // match until the test loads the scene itself, more than three seconds after the start.
        late.SceneLoaded = true;

        // Both players carry a wooden shield: an extra life that only the spawn gives.
        simulation.PlayerPowerUps = _ => [(byte)Utils.Items.WoodenShield];
        Assert.True(simulation.Gather());
        var start = simulation.StartGameplay!.Value;
        Assert.True(simulation.RunUntil(() => simulation.Clock.Now > start + 3, 20));
        Assert.True(simulation.Host.Manager!.CurrentMode!.GameStarted);

        late.Run(() => late.App.Scenes.Load(MatchScene.Name));
        // The start signal went out long before this scene existed, yet the client has to pick it
        // up within two seconds.
        Assert.True(simulation.RunUntil(() => late.Manager?.CurrentMode?.GameStarted == true, 2));
        Assert.True(simulation.RunUntil(() => late.Manager!.FindLocalHumanBird() is { IsAlive: true }, 5));
        var bird = OwnBird(late);
        // The late bird must come alive on the host as well, not only on its own client.
        Assert.True(simulation.RunUntil(() => simulation.Host.Manager.Birds.TryGetValue(bird.RelayViewId, out var copy) && copy.IsAlive, 3));

        // The late bird had its spawn: the shield's life, as the host's bird that spawned at the start.
        Assert.True(bird.HasSpawned);
        Assert.True(simulation.RunUntil(() => bird.Health == OwnBird(simulation.Host).Health, 3), $"late {bird.Health}, host {OwnBird(simulation.Host).Health}");
        // The three base lives plus the shield's one make 4. A bird made alive without going
        // through its spawn would lack the extra life.
        Assert.Equal(MatchRules.Standard.BaseLives + 1, bird.Health);
    }

    [Fact]
    public void The_end_flow_waits_for_the_end_screen_before_leaving_so_the_screen_reads_the_final_scores_of_the_room()
    {
        var screen = new SlowScreen();
        using var simulation = new MatchSimulation(new SimulationOptions { Players = 2, Bots = 0, Seed = 8, ReportPath = "unused" }, BotAddresses, parts =>
        {
            // Picks out the second client, the guest below; the host keeps its usual end screen.
            if (parts.Manager.App.Options.Name == "client-2")
            {
                parts.Manager.GameEndedScreenNormal = screen;
            }
        });
        Assert.True(simulation.Gather());
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var guest = simulation.Clients[1];
        var bird = OwnBird(guest);
        // A value that can be recognised later: the screen must still read 4 after the match has
        // ended.
        guest.Run(() => ScoreExtensions.SetScore(bird.RelayViewId, 4));
        Settle(simulation, 0.2);

        host.Run(() => host.Manager!.View.Rpc(RemoteCalls.Complete, Rooms.Wire.RpcTarget.AllBufferedViaServer));
        Assert.True(simulation.RunUntil(() => screen.Started, 1));
        Settle(simulation, 0.2);
        // While the screen's Render is pending, the guest stays in the room and does not count as
        // complete.
        Assert.True(guest.Client.InRoom);
        Assert.False(guest.SawComplete);

        // Hands the screen a way to read the score and lets its Render finish, which releases the
        // rest of the end flow.
        guest.Run(() => screen.Finish(() => ScoreExtensions.GetScore(bird.RelayViewId)));
        Assert.True(simulation.RunUntil(() => guest.SawComplete, 1));
        Assert.Equal(4, screen.ScoreRead);
        Assert.True(simulation.RunUntil(() => !guest.Client.InRoom, 2));
    }

    [Fact]
    public void A_burst_under_way_when_the_match_ends_sends_no_bullet_for_the_destroyed_bird_and_the_referee_refuses_the_host_nothing()
    {
        using var simulation = Steady(players: 2, options: new SimulationOptions { Refereed = true });
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var bird = OwnBird(host);
        var bullets = 0;
        int? bulletsAtEnd = null;
        bird.BulletFired += () => bullets++;

        // The match's end comes in the frame the burst's second bullet is due, before the burst resumes (as the
        // room's "Complete" can: it is handled before the frame's routines run).
        IEnumerator EndWhenTheSecondBulletIsDue()
        {
            // Started together with the burst, this wait of one burst interval runs out in the
            // very frame in which the second bullet is due.
            yield return new WaitForSecondsRealtime(bird.Rules.BurstInterval);
            // Noted before Complete is called, so it holds the bullets fired up to the end and
            // also tells the test that the end has come.
            bulletsAtEnd = bullets;
            host.Manager!.CurrentMode!.Complete();
        }

        bird.ShotStarted += b =>
        {
            // Only the first burst may start the routine; a later one would end the match a second
            // time.
            if (bulletsAtEnd is null && bullets == 0)
            {
                b.StartRoutine(EndWhenTheSecondBulletIsDue());
            }
        };
        host.Run(() => ((SteadyInput)host.Manager!.Input!).FireHeld = true);
        Assert.True(simulation.RunUntil(() => bulletsAtEnd is not null, 5));
        Settle(simulation, 0.5);

        // One bullet had left before the end, and half a second later the total is still one, so
        // the interrupted burst sent nothing more.
        Assert.Equal(1, bulletsAtEnd);
        Assert.Empty(host.Refusals);
        Assert.Equal(1, bullets);
    }

    /// <summary>
    /// An end screen whose drawing takes as long as the test wants: Render reports that it has
    /// begun, then waits until Finish is called and only then reads the score.
    /// </summary>
    private sealed class SlowScreen : IGameEndedScreen
    {
        /// <summary>
        /// Can be completed once; a second Finish would throw.
        /// </summary>
        private readonly TaskCompletionSource _drawn = new();
        private Func<int>? _read;

        public bool Started { get; private set; }

        public int? ScoreRead { get; private set; }

        public void Show()
        {
        }

        public async Task Render()
        {
            Started = true;
            await _drawn.Task;
            ScoreRead = _read?.Invoke();
        }

        public void Finish(Func<int> read)
        {
            // Set before the task completes, because the waiting Render may continue inside
            // SetResult and would otherwise find no reader.
            _read = read;
            _drawn.SetResult();
        }
    }

    [Fact]
    public void The_match_sends_its_analytics_events_through_the_clients_analytics()
    {
        using var simulation = Steady(players: 2);
        // Each client gets its own in-memory analytics before the first spawn, so the start event
        // is caught. The list follows the order of the clients: 0 is the host.
        var events = simulation.Clients.Select(c => c.Run(() =>
        {
            var memory = new MemoryAnalyticsClient();
            c.App.Services.Set<IAnalyticsClient>(memory);
            return memory;
        })).ToList();
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var shooterClient = simulation.Clients[1];
        var victim = OwnBird(host);
        // Three hits of one damage use up the three lives. Each waits for the invincibility left
        // by the one before, and each has a bullet id of its own, 500 to 502.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(simulation.RunUntil(() => victim.IsAlive && !victim.IsInvincible, 5));
            ShootAndHit(shooterClient, OwnBird(shooterClient), victim, bulletId: 500 + i, damage: 1);
            Settle(simulation, 0.3);
        }

        Assert.False(victim.IsAlive);
        // Ends the match at once for both clients instead of playing out the 180 seconds.
        host.Run(() => host.Manager!.View.Rpc(RemoteCalls.Complete, Rooms.Wire.RpcTarget.AllBufferedViaServer));
        Assert.True(simulation.RunUntil(() => simulation.Clients.All(c => c.SawComplete), 2));

        Assert.Contains("progression:Start:Standard", events[0].Events);
        Assert.Contains("progression:Complete:Standard", events[0].Events);
        Assert.Contains("progression:Complete:Standard", events[1].Events);

        // The victim's controller reports the three hit events it received, the kill and the death
        // (all under the one event name); the shooter's client processed its hits itself and reports none.
        Assert.Equal(5, events[0].Events.Count(e => e == "design:PlayerKilled"));
        Assert.Equal(0, events[1].Events.Count(e => e == "design:PlayerKilled"));
    }
}
