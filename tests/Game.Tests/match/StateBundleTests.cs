/*
 * Checks the bundled bird state that clients send each other: how often it goes out, which birds
 * it carries and which entries a receiver accepts. An entry is three values in a row: view id,
 * sequence number and an array with the bird's state. The first test counts real traffic, while
 * the others send hand-made bundles through a client and read the result from the copies that a
 * third, uninvolved client holds.
 */
using System.Numerics;
using Game.Match.Protocol;
using Gameplay;
using Gameplay.Simulation;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

public class StateBundleTests
{
    [Fact]
    public void Each_client_sends_one_state_message_per_tick_with_every_bird_it_controls()
    {
        using var simulation = Steady(players: 2, bots: 4);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var guest = simulation.Clients[1];
        var hostActor = host.Client.LocalPlayer.ActorNumber;
        var guestActor = guest.Client.LocalPlayer.ActorNumber;
        var fromHost = new List<int>();
        var fromGuest = new List<int>();
        guest.Client.StateReceived += (_, update) =>
        {
            if (update.SenderActorNumber == hostActor)
            {
                // The values form one flat array, so dividing its length by the entry length gives
                // the number of birds in the bundle.
                fromHost.Add(update.Values.Length / RelayNetwork.BundleEntryLength);
            }
        };
        host.Client.StateReceived += (_, update) =>
        {
            if (update.SenderActorNumber == guestActor)
            {
                fromGuest.Add(update.Values.Length / RelayNetwork.BundleEntryLength);
            }
        };

        // Four seconds at 25 bundles a second make about 100; the range of 95 to 105 leaves room
        // for ticks at either end.
        Settle(simulation, 4);

        // 25 bundles a second; the host's carry its own bird and the four bots, the guest's its bird.
        Assert.InRange(fromHost.Count, 95, 105);
        Assert.All(fromHost, entries => Assert.Equal(5, entries));
        Assert.InRange(fromGuest.Count, 95, 105);
        Assert.All(fromGuest, entries => Assert.Equal(1, entries));
    }

    [Fact]
    public void A_late_entry_of_one_bird_never_drops_another_and_entries_from_a_client_that_does_not_control_the_bird_are_refused()
    {
        using var simulation = Steady(players: 3, bots: 2);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var guest = simulation.Clients[1];
        var watcher = simulation.Clients[2];
        var bots = host.Manager!.Birds.Values.Where(b => b.IsBot).ToList();
        // The state is nested as an array of its own, so that flattening the entries in Send joins
        // only the outer three values.
        object?[] Entry(PlayerMove bird, int sequence, float x) =>
            [bird.View.ViewId, sequence, new object?[] { new Vector2(x, 1), 0f, Vector2.Zero }];

        void Send(SimulatedClient from, params object?[][] entries)
        {
            // The bundle travels on the sender's own bird, which it does control. When the guest
            // sends, a refusal must therefore come from checking the bird of each entry, not the
            // carrier.
            var carrier = from.Client.NetworkObjects[OwnBird(from).View.ViewId];
            from.Client.SendState(carrier, [.. entries.SelectMany(e => e)]);
            Settle(simulation, 0.2);
        }

        // Sequences far above the host's own, so its regular bundles count as old from here on.
        var first = Copy(watcher, bots[0]);
        var second = Copy(watcher, bots[1]);
        Send(host, Entry(bots[0], 1_000_000, 3f), Entry(bots[1], 1_000_000, 3f));
        Assert.Equal(3f, first.NetworkPosition.X, 0.01f);
        Assert.Equal(3f, second.NetworkPosition.X, 0.01f);

        // The first bot's entry is late; the second bot's is news and is read.
        Send(host, Entry(bots[0], 999_999, -3f), Entry(bots[1], 1_000_001, -3f));
        Assert.Equal(3f, first.NetworkPosition.X, 0.01f);
        Assert.Equal(-3f, second.NetworkPosition.X, 0.01f);

        // The guest does not control the bots: its entries for them are refused.
        Send(guest, Entry(bots[0], 2_000_000, 7f), Entry(bots[1], 2_000_000, 7f));
        Assert.Equal(3f, first.NetworkPosition.X, 0.01f);
        Assert.Equal(-3f, second.NetworkPosition.X, 0.01f);
    }

    [Fact]
    public void A_malformed_bundle_is_read_as_far_as_it_makes_sense_and_harms_nothing()
    {
        using var simulation = Steady(players: 3, bots: 1);
        RunToFirstSpawn(simulation);
        var host = simulation.Host;
        var watcher = simulation.Clients[2];
        var bot = host.Manager!.Birds.Values.Single(b => b.IsBot);
        var carrier = host.Client.NetworkObjects[OwnBird(host).View.ViewId];
        // The entries are, in order: an id of the wrong type, state that is not an array, state
        // with wrong element types, an unknown view id, a sound entry, and one cut off before its
        // state. The sound one stands behind the broken ones, so it arrives only if the reader
        // skips them instead of stopping.
        object?[] bundle =
        [
            "not an id", 5, new object?[] { Vector2.One, 0f, Vector2.Zero },
            bot.View.ViewId, 3_000_000, "not values",
            bot.View.ViewId, 3_000_001, new object?[] { "x", null },
            999_999, 1, new object?[] { Vector2.One, 0f, Vector2.Zero },
            bot.View.ViewId, 3_000_002, new object?[] { new Vector2(4, 2), 10f, Vector2.Zero },
            bot.View.ViewId, 3_000_003,
        ];
        host.Client.SendState(carrier, bundle);
        Settle(simulation, 0.2);

        var copy = Copy(watcher, bot);
        Assert.Equal(4f, copy.NetworkPosition.X, 0.01f);
        Assert.Equal(2f, copy.NetworkPosition.Y, 0.01f);
        // Bad input must not cost the receiver its place in the room either.
        Assert.True(watcher.Client.InRoom);
    }
}
