/*
 * Pushes a room server past its limits on state, room creation, relayed bytes and cached events,
 * and checks that the excess is refused while the rest still works. The address test uses a real
 * UDP host; the others use a TestRoomServer, whose time they move forward with Run and RunUntil. A
 * test attaches handlers that count refusals or deliveries, causes the load, runs the server and
 * compares the counts. Exact counts are expected where a limit is a plain number, and ranges where
 * a byte budget decides how much gets through.
 */
using System.Net;
using Rooms.Client;
using Rooms.Server;
using Rooms.TestKit;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Tests;

/// <summary>
/// Abuse of a room's whole state and of room creation: players growing their tables until nobody else fits, one user
/// or one address making rooms by the thousand, rooms made only to be left.
/// </summary>
public sealed class RoomAbuseTests
{
    [Fact]
    public void Players_growing_their_own_tables_never_keep_a_later_joiner_out()
    {
        using var harness = new TestRoomServer();
        var options = new RoomOptions { MaxPlayers = 10 };
        // ToList makes the joins happen now, one after another, and keeps the clients. A lazy
        // sequence would create new clients each time it was read.
        var players = Enumerable.Range(0, 8).Select(_ => Joined(harness, options)).ToList();
        Assert.Single(players.Select(p => p.CurrentRoom!.Name).Distinct());
        var refusals = new List<ErrorCode>();
        foreach (var player in players)
        {
            player.ErrorReceived += (code, _) => refusals.Add(code);

            // Each table stays under the limit of one table; together they would pass what one join reply carries.
            player.SetLocalPlayerProperties(new Dictionary<string, object?> { ["pad"] = new string('x', 8_140) });
        }

        harness.Run(0.5);
        // Eight tables of 8,140 characters come to about 65 kB, and at least one of them has to be
        // refused for the joins below to keep working.
        Assert.Contains(ErrorCode.LimitReached, refusals);

        // Eight of the ten seats are taken, so these two just fill the room. Landing in another
        // room would mean that this one could not take them.
        var late = Enumerable.Range(0, 2).Select(_ => Joined(harness, options)).ToList();
        Assert.All(late, l => Assert.Equal(players[0].CurrentRoom!.Name, l.CurrentRoom!.Name));
    }

    /// <summary>
    /// Six tries meet a limit of three. The first connection makes two rooms, the second makes one
    /// and is refused one, and the third is refused twice, which gives the three refusals expected
    /// at the end.
    /// </summary>
    [Fact]
    public void Room_creation_is_counted_per_user_over_every_connection()
    {
        using var harness = new TestRoomServer(options: new RoomServerOptions { RoomsCreatedPerMinute = 3 });
        var refused = 0;
        for (var connection = 0; connection < 3; connection++)
        {
            // Reconnecting as the same user starts nothing afresh.
            var hoarder = harness.CreateClient("default:hoarder");
            hoarder.JoinRoomFailed += (code, _) => refused += code == ErrorCode.LimitReached ? 1 : 0;
            hoarder.Connect();
            Assert.True(harness.RunUntil(() => hoarder.IsConnectedAndReady));
            for (var i = 0; i < 2; i++)
            {
                var before = refused;
                // The filter value runs from 0 to 5 and the options put no such property on the
                // room, so each try has to create a room rather than join an earlier one.
                hoarder.JoinRandomOrCreateRoom(new Dictionary<string, object?> { ["n"] = (connection * 2) + i }, new RoomOptions { Name = $"r{connection}-{i}" });
                // Either outcome ends the wait. Comparing with the count taken before the call
                // tells this refusal from earlier ones.
                Assert.True(harness.RunUntil(() => hoarder.InRoom || refused > before));
                if (hoarder.InRoom)
                {
                    hoarder.LeaveRoom();
                    // The next request must not go out before the client is back on the master, so
                    // the leave is waited for.
                    Assert.True(harness.RunUntil(() => hoarder.State == ClientState.ConnectedToMaster));
                }
            }

            hoarder.Disconnect();
            harness.Run(0.05);
        }

        Assert.Equal(3, refused);
    }

    /// <summary>
    /// Both cases ask for the same long stay after the last player leaves. What differs is whether
    /// a second player was ever in the room: without one it must be gone after 12 s, with one it
    /// must still exist.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_empty_room_nobody_but_its_creator_joined_is_removed_soon_whatever_it_asked(bool anotherJoined, bool keptAfterTwelveSeconds)
    {
        using var harness = new TestRoomServer();
        var creator = harness.CreateClient();
        // Even read as milliseconds this is 300 s, far beyond the 12 s run below, so a room gone
        // by then was removed against its own setting.
        var options = new RoomOptions { EmptyRoomTtl = 300_000 };
        creator.Connected += () => creator.JoinRandomOrCreateRoom(null, options);
        creator.Connect();
        Assert.True(harness.RunUntil(() => creator.InRoom));
        if (anotherJoined)
        {
            var other = Joined(harness, options);
            Assert.Equal(creator.CurrentRoom!.Name, other.CurrentRoom!.Name);
            other.LeaveRoom();
        }

        creator.LeaveRoom();
        harness.Run(12, step: 0.01);
        Assert.Equal(keptAfterTwelveSeconds ? 1 : 0, harness.Server.RoomCount);
    }

    /// <summary>
    /// Each of the 31 clients has its own user id, its own "Address" parameter and its own
    /// connection. The loopback address they connect from is what they share, so the refusal of the
    /// last one must come from a count kept per network address.
    /// </summary>
    [Fact]
    public void One_address_creates_only_its_share_of_rooms_whatever_users_and_connections_it_uses()
    {
        using var host = RoomServerHost.StartUdp(IPAddress.Loopback, 0);
        var clients = new List<RoomClient>();
        try
        {
            var created = 0;
            var refused = 0;
            for (var i = 0; i < 31; i++)
            {
                var settings = new RoomClientSettings { AppVersion = "1.0" };
                settings.AuthValues.UserId = "default:maker" + i;
                settings.AuthValues.AddAuthParameter("Signature", "default:s" + i).AddAuthParameter("Address", "default:a" + i);
                var client = new RoomClient(new UdpClientTransport("127.0.0.1", host.Port), settings);
                clients.Add(client);
                client.JoinedRoom += () => created++;
                client.JoinRoomFailed += (code, _) => refused += code == ErrorCode.LimitReached ? 1 : 0;
                // Filtering on the client's own user id keeps it from matching a room made by an
                // earlier client, so each join has to create one.
                client.Connected += () => client.JoinRandomOrCreateRoom(new Dictionary<string, object?> { ["n"] = client.LocalPlayer.UserId }, null);
                client.Connect();
                var before = created + refused;
                Assert.True(TestSupport.WallClockStepping.RunUntil(client.Service, () => created + refused > before, 10));

                // Connection slots are not what is tested here: one at a time.
                client.Disconnect();
                client.Service();
            }

            Assert.Equal(30, created);
            Assert.Equal(1, refused);
        }
        finally
        {
            // Runs even when an assertion fails, and before the host is disposed, because the
            // host's using scope encloses this block.
            clients.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public void A_sender_within_its_own_byte_limit_is_refused_once_its_fan_out_passes_its_budget()
    {
        using var harness = new TestRoomServer();
        var options = new RoomOptions { MaxPlayers = 100 };
        var sender = Joined(harness, options);
        var receivers = Enumerable.Range(0, 60).Select(_ => Joined(harness, options)).ToList();
        var received = 0;
        receivers.ForEach(r => r.EventReceived += _ => received++);
        var refused = 0;
        sender.ErrorReceived += (code, _) => refused += code == ErrorCode.RateLimited ? 1 : 0;

        // 480 kB in: within what one connection may send; 29 MB out if every receiver got every event.
        for (var i = 0; i < 60; i++)
        {
            sender.RaiseEvent(1, new byte[8_000]);
        }

        harness.Run(1);
        Assert.True(refused > 0, "the sender hears it was refused");
        // Twelve events reaching all 60 receivers make 720 deliveries, about 5.8 MB out. The upper
        // bound thus allows a fifth of the 60 events, and the lower one shows that the sender was
        // not silenced altogether.
        Assert.InRange(received, 1, 60 * 12);
    }

    [Fact]
    public void Senders_each_within_their_own_budget_are_refused_once_the_server_sends_its_most_for_all_of_them()
    {
        // A burst of 400 kB plus 0.2 s at 200 kB/s gives about 440 kB, or roughly four events at
        // 100 kB each. That is some 40 deliveries, which the range of 10 to 60 at the end
        // surrounds.
        using var harness = new TestRoomServer(options: new RoomServerOptions { FanOutBytesPerSecondTotal = 200_000, FanOutByteBurstTotal = 400_000 });
        var options = new RoomOptions { MaxPlayers = 50 };
        var players = Enumerable.Range(0, 11).Select(_ => Joined(harness, options)).ToList();
        var received = 0;
        players.ForEach(p => p.EventReceived += _ => received++);
        var refused = 0;
        players.ForEach(p => p.ErrorReceived += (code, _) => refused += code == ErrorCode.RateLimited ? 1 : 0);

        // Each sends 10 kB to ten others: 100 kB apiece, far within its own budget; 1.1 MB for the server.
        foreach (var player in players)
        {
            player.RaiseEvent(1, new byte[10_000]);
        }

        harness.Run(0.2);
        Assert.True(refused > 0, "the senders past the server's budget hear they were refused");
        Assert.InRange(received, 10, 60);
    }

    [Fact]
    public void Joining_and_leaving_in_a_loop_does_not_replay_a_large_cache_without_end()
    {
        using var harness = new TestRoomServer();
        var options = new RoomOptions { MaxPlayers = 20 };
        var owner = Joined(harness, options);
        for (var i = 0; i < 60; i++)
        {
            // Sixty events of 50 kB build the 3 MB cache. The pause after each spreads them over
            // 15 s of harness time, about 200 kB/s, so that the owner's own sending is not what
            // gets limited.
            owner.RaiseEvent(2, new byte[50_000], new RaiseEventOptions { CachingOption = EventCaching.AddToRoomCache });
            harness.Run(0.25, step: 0.01);
        }

        var looper = Joined(harness, options);
        var replayed = 0;
        // Attached after the first join has completed, so this counts the cached events that
        // arrive from here on.
        looper.EventReceived += e => replayed += e.Code == 2 ? 1 : 0;
        var refused = 0;
        looper.JoinRoomFailed += (code, _) => refused += code == ErrorCode.RateLimited ? 1 : 0;
        // Starts at one because Joined has already brought the looper in once.
        var joins = 1;
        var start = harness.Clock.Now;
        while (harness.Clock.Now - start < 5)
        {
            // After a refused join this runs outside a room, and the wait below then needs the
            // client to be on the master already or to return there.
            looper.LeaveRoom(becomeInactive: false);
            Assert.True(harness.RunUntil(() => looper.State == ClientState.ConnectedToMaster));
            var before = refused;
            looper.JoinRandomOrCreateRoom(null, options);
            Assert.True(harness.RunUntil(() => looper.InRoom || refused > before));
            joins += looper.InRoom ? 1 : 0;
            harness.Run(0.05);
        }

        // A 3 MB cache: the budget lets a few replays through in 5 s, never one per loop.
        Assert.True(refused > 0, "joins past the budget are refused");
        Assert.InRange(joins, 1, 5);
        // One full replay is 60 events, so the range stands for one to five replays, matching the
        // joins allowed above.
        Assert.InRange(replayed, 60, 60 * 5);
    }

    [Fact]
    public void The_caches_of_all_rooms_together_stay_within_the_servers_budget_and_give_it_back_when_rooms_go()
    {
        using var harness = new TestRoomServer(options: new RoomServerOptions { MaxCacheBytesTotal = 1_000_000 });
        var first = harness.CreateClient();
        var second = harness.CreateClient();
        var refused = new List<ErrorCode>();
        second.ErrorReceived += (code, _) => refused.Add(code);
        // Different values of n, set both as filter and as room property, keep the two clients in
        // separate rooms. The budget can then be used up by one room and felt in the other.
        foreach (var (client, n) in new[] { (first, 1), (second, 2) })
        {
            client.Connected += () => client.JoinRandomOrCreateRoom(new Dictionary<string, object?> { ["n"] = n }, new RoomOptions { CustomRoomProperties = new() { ["n"] = n } });
            client.Connect();
            Assert.True(harness.RunUntil(() => client.InRoom));
        }

        var cached = new RaiseEventOptions { CachingOption = EventCaching.AddToRoomCache };
        // Twenty events of 50,000 bytes add up to the whole budget of 1,000,000, which leaves no
        // space for the second room's event.
        for (var i = 0; i < 20; i++)
        {
            first.RaiseEvent(1, new byte[50_000], cached);
            harness.Run(0.25, step: 0.01);
        }

        second.RaiseEvent(1, new byte[50_000], cached);
        Assert.True(harness.RunUntil(() => refused.Count > 0));
        Assert.Equal([ErrorCode.LimitReached], refused);

        // The first room goes, and its cache with it: the second room may cache again.
        first.LeaveRoom(becomeInactive: false);
        harness.Run(11, step: 0.01);
        second.RaiseEvent(1, new byte[50_000], cached);
        harness.Run(0.5);
        // Still the single refusal from before: the second attempt to cache brought no new error.
        Assert.Single(refused);
    }

    /// <summary>
    /// Returns a client that is already in a room. With no filter, later calls with the same
    /// options can join the room made by the first, which the tests rely on to gather players.
    /// Handlers a caller adds afterwards miss whatever came with the join.
    /// </summary>
    private static RoomClient Joined(TestRoomServer harness, RoomOptions options)
    {
        var client = harness.CreateClient();
        client.Connected += () => client.JoinRandomOrCreateRoom(null, options);
        client.Connect();
        Assert.True(harness.RunUntil(() => client.InRoom), "joined");
        return client;
    }
}
