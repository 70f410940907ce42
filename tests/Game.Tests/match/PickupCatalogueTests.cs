/*
 * Tests the list of pickup kinds: how the host draws one by weight, which entries are valid, and
 * that a new kind works from an entry and a class alone. The Kind helper builds entries for the
 * tests, and the draw and validation tests need no match. The last test registers one such entry
 * on both clients and follows a pack from creation through collection to removal, then waits for
 * the host to drop another.
 */
using System.Numerics;
using Game.Match;
using Game.Match.Pickups;
using Game.Match.Protocol;
using Gameplay;
using Gameplay.Simulation;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

public class PickupCatalogueTests
{
    /// <summary>
    /// Weights lay the kinds end to end along the drawn numbers. With [2, 1], draws 0 and 1 fall to
    /// the first kind and 2 to the second, so the largest valid draw is the sum of the weights
    /// minus one.
    /// </summary>
    public static TheoryData<int[], int, int> Draws => new()
    {
        // weights, drawn number, kind picked (index)
        { [1, 1], 0, 0 },
        { [1, 1], 1, 1 },
        { [1, 3], 1, 1 },
        { [1, 3], 3, 1 },
        { [2, 1], 1, 0 },
        { [2, 1], 2, 1 },
        { [4], 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_hosts_drop_is_the_kind_whose_share_the_draw_falls_in(int[] weights, int draw, int picked)
    {
        var kinds = weights.Select((w, i) => Kind("Kind" + i, w, (GameEvents)(100 + i), _ => { })).ToArray();

        Assert.Same(kinds[picked], PickupCatalogue.Draw(kinds, new FixedDraw(draw)));
    }

    [Fact]
    public void The_two_kinds_share_the_drops_evenly_and_are_told_apart_by_template_class_and_event()
    {
        var kinds = PickupCatalogue.All;

        Assert.Equal([PickupCatalogue.HealthPack, PickupCatalogue.SniperPack], kinds);
        Assert.All(kinds, k => Assert.Equal(1, k.Weight));
        Assert.Equal(kinds.Count, kinds.Select(k => k.Template).Distinct().Count());
        Assert.Equal(kinds.Count, kinds.Select(k => k.Class).Distinct().Count());
        Assert.Equal(kinds.Count, kinds.Select(k => k.CollectedEvent).Distinct().Count());
        Assert.Equal([typeof(HealthPack), typeof(SniperPack)], kinds.Select(k => k.Class));
    }

    [Fact]
    public void An_entry_refuses_a_class_that_is_no_pickup_and_a_weight_below_one()
    {
        // Kind succeeds here with its valid class; it is the with expression that must throw, so
        // the check also has to run when an entry is copied with changes.
        Assert.Throws<ArgumentException>(() => Kind("Bad", 1, GameEvents.Hit, _ => { }) with { Class = typeof(Bullet) });
        Assert.Throws<ArgumentOutOfRangeException>(() => Kind("Bad", 0, GameEvents.Hit, _ => { }));
    }

    [Fact]
    public void A_new_kind_is_an_entry_and_its_class_dropped_by_the_host_collected_by_the_touching_birds_controller_and_removed_everywhere()
    {
        var collected = new List<(RelayViewId Bird, bool OnController)>();
        // The list is shared by all clients, so a second run of the effect on another client's
        // replica would add an entry and fail Assert.Single below.
        var boost = Kind("BoostPack", 1, (GameEvents)100, bird => collected.Add((bird.RelayViewId, bird.IsMine)));
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 2, Seed = 3, ReportPath = "unused" },
            BotAddresses,
            parts =>
            {
                parts.Manager.AutopilotHumans = false;
                parts.Manager.Input = new SteadyInput();
                // Emptying the list first leaves the new kind as the sole candidate for the host's
                // draw.
                parts.Manager.Pickups = [];
                MatchScene.AddPickup(parts.Manager, boost);
            });
        Assert.True(simulation.Gather());
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var pilot = simulation.Clients[1];
        var bird = OwnBird(pilot);
        var sounds = new List<MatchSound>();
        pilot.Manager!.SoundPlayed += sounds.Add;

        var packId = host.Run(() =>
        {
            var replica = Copy(host, bird);
            var at = replica.Position + (BirdFlight.Direction(replica.Rotation) * 0.3f);
            return host.Network.Instantiate(boost.Template, new Vector3(at, 0), Quaternion.Identity, null, roomObject: false)!.GetComponent<RelayView>()!.ViewId;
        });
        Assert.True(simulation.RunUntil(() => collected.Count == 1, 2));
        Settle(simulation, 0.2);

        Assert.Equal((bird.RelayViewId, true), Assert.Single(collected));
        Assert.Contains(MatchSound.Heal, sounds);
        Assert.Null(host.Network.Find(packId));
        Assert.Null(pilot.Network.Find(packId));
        // Besides the pack placed by hand, the host must drop a BoostPack by its own draw within
        // 12 simulated seconds.
        Assert.True(simulation.RunUntil(() => host.Network.Views.Any(v => v.ViewId != packId && v.GetComponent<BoostPack>() is not null), 12));
    }

    /// <summary>
    /// Builds a valid entry around BoostPack. Its sound goes through OnPlayerHealed, which is why
    /// the match test expects MatchSound.Heal from a kind that heals nobody.
    /// </summary>
    private static PickupInfo Kind(string template, int weight, GameEvents collected, Action<PlayerMove> effect) => new()
    {
        Template = template,
        Weight = weight,
        Sprite = "HealthPack",
        Sound = manager => manager.OnPlayerHealed(),
        Effect = effect,
        CollectedEvent = collected,
        Class = typeof(BoostPack),
    };
}
