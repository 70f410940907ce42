/*
 * Starts multi-worker UDP clusters on loopback and checks that the connection limit and the choice
 * of room stay with the server when a client contacts a worker directly or sends its own
 * placement. Each test starts _cluster first, then makes its players with Client, which adds them
 * to _clients. Pump services that whole list in real time until a condition holds, and Dispose
 * tears down the same list. A client left out of the list would neither be serviced by Pump nor be
 * disposed.
 */
using System.Net;
using Rooms.Client;
using Rooms.Server;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Tests;

/// <summary>A server of several workers against clients that go around its front: other ports, self-made placements.</summary>
public sealed class ClusterAbuseTests : IDisposable
{
    private readonly List<RoomClient> _clients = [];
    private RoomServerCluster? _cluster;

    /// <summary>
    /// Clients go before the cluster they talk to. The cluster may be null when a test fails before
    /// starting it.
    /// </summary>
    public void Dispose()
    {
        _clients.ForEach(c => c.Dispose());
        _cluster?.Dispose();
    }

    [Fact]
    public void The_connections_of_one_address_are_counted_over_every_port()
    {
        // Three workers and a limit of two: each port sees a single client, so a count kept per
        // port would reach 1 and refuse nobody. The count over the ports reaches 2, and the third
        // client is turned away.
        _cluster = RoomServerCluster.StartUdp(IPAddress.Loopback, 0, workers: 3, new RoomServerOptions { MaxConnectionsPerAddress = 2 });
        var refused = new List<string>();
        foreach (var worker in _cluster.Workers)
        {
            var client = Client(worker.Port, "default:spread" + worker.Port);
            client.Disconnected += (_, reason) => refused.Add(reason);
            client.Connect();
            // Waits for either outcome before the next client starts, so the connections arrive
            // one after another and the refusal falls on the last.
            Assert.True(TestSupport.WallClockStepping.RunUntil(client.Service, () => client.IsConnectedAndReady || client.State == ClientState.Disconnected, 10));
        }

        Assert.Equal(2, _clients.Count(c => c.IsConnectedAndReady));
        Assert.Equal(["too many connections from this address"], refused);
    }

    /// <summary>
    /// Each row makes the named placement wrong for a different reason: the state of the room, the
    /// version or history of the player, the worker asked, or a room name that nobody was given.
    /// </summary>
    [Theory]
    [InlineData("closed")]
    [InlineData("hidden")]
    [InlineData("other version")]
    [InlineData("kicked")]
    [InlineData("name used on another worker")]
    [InlineData("any name")]
    public void A_join_that_names_its_own_placement_is_refused(string situation)
    {
        _cluster = RoomServerCluster.StartUdp(IPAddress.Loopback, 0, workers: 2);
        var host = Client(_cluster.Port, "default:host");
        host.Connected += () => host.JoinRandomOrCreateRoom(null, new RoomOptions { MaxPlayers = 8 });
        host.Connect();
        Assert.True(Pump(() => host.InRoom));
        var room = host.CurrentRoom!.Name;
        // The directory decides which worker gets the host's room, so the test finds it by its
        // room count.
        var home = _cluster.Workers.First(w => w.Server.RoomCount == 1);
        var other = _cluster.Workers.First(w => w != home);

        var intruderId = "default:intruder";
        // The same user id joins, is removed by the host and then returns below as the intruder,
        // so the refusal has to come from what is remembered about the user, not the connection.
        if (situation == "kicked")
        {
            var first = Client(_cluster.Port, intruderId);
            first.Connected += () => first.JoinRandomOrCreateRoom(null, new RoomOptions { MaxPlayers = 8 });
            first.Connect();
            Assert.True(Pump(() => first.InRoom && host.PlayerList.Length == 2));
            host.CloseConnection(host.PlayerListOthers[0]);
            Assert.True(Pump(() => host.PlayerList.Length == 1 && !first.InRoom));
        }
        else if (situation is "closed" or "hidden")
        {
            host.CurrentRoom.IsOpen = situation != "closed";
            host.CurrentRoom.IsVisible = situation != "hidden";
            // The condition never holds, so this services the clients for 0.3 s, giving the
            // changed room flags time to reach the server. The result is ignored on purpose.
            Pump(() => false, 0.3);
        }

        // The intruder connects to a worker's own port instead of the cluster's. In the "other
        // worker" case the room name is real, but it lives on home while the request goes to
        // other.
        var target = situation == "name used on another worker" ? other : home;
        var intruder = Client(target.Port, intruderId, situation == "other version" ? "9.9" : "1.0");
        var failures = new List<ErrorCode>();
        intruder.JoinRoomFailed += (code, _) => failures.Add(code);
        intruder.Connect();
        Assert.True(Pump(() => intruder.IsConnectedAndReady));
        // PlacedRoom is filled in by the client here, without a placement from the directory.
        intruder.SendRaw(new JoinRandomOrCreate { PlacedRoom = situation == "any name" ? "chosen-by-the-client" : room, Options = new RoomOptionsData { MaxPlayers = 8 } });
        Assert.True(Pump(() => failures.Count > 0, 3), "the self-placed join is refused");
        // The refusal must leave no trace: no extra seat in the host's room and, summed over the
        // workers, no second room.
        Assert.Single(host.PlayerList);
        Assert.Equal(1, _cluster.Workers.Sum(w => w.Server.RoomCount));
    }

    [Fact]
    public void A_player_the_master_sent_away_comes_back_through_matchmaking_to_a_room_of_its_own()
    {
        _cluster = RoomServerCluster.StartUdp(IPAddress.Loopback, 0, workers: 2);
        var host = Client(_cluster.Port, "default:host");
        host.Connected += () => host.JoinRandomOrCreateRoom(null, new RoomOptions { MaxPlayers = 8 });
        host.Connect();
        Assert.True(Pump(() => host.InRoom));
        var first = Client(_cluster.Port, "default:sent-away");
        first.Connected += () => first.JoinRandomOrCreateRoom(null, new RoomOptions { MaxPlayers = 8 });
        first.Connect();
        Assert.True(Pump(() => first.InRoom && host.PlayerList.Length == 2));
        // The list of others holds one player here, since the wait above saw a count of two.
        host.CloseConnection(host.PlayerListOthers[0]);
        Assert.True(Pump(() => host.PlayerList.Length == 1 && !first.InRoom));

        // The directory still sees a free seat in the host's room; the node does not seat this player there again.
        var again = Client(_cluster.Port, "default:sent-away");
        again.Connected += () => again.JoinRandomOrCreateRoom(null, new RoomOptions { MaxPlayers = 8 });
        again.Connect();
        Assert.True(Pump(() => again.InRoom), "joined a room");
        Assert.NotEqual(host.CurrentRoom!.Name, again.CurrentRoom!.Name);
        Assert.Single(host.PlayerList);
    }

    [Fact]
    public void A_connection_that_does_not_follow_its_redirect_is_not_placed_again()
    {
        _cluster = RoomServerCluster.StartUdp(IPAddress.Loopback, 0, workers: 2);
        var hoarder = Client(_cluster.Port, "default:hoarder");
        var failures = new List<ErrorCode>();
        hoarder.JoinRoomFailed += (code, _) => failures.Add(code);
        hoarder.Connect();
        Assert.True(Pump(() => hoarder.IsConnectedAndReady));
        // A different value of n in each request keeps one room from matching two of them, so five
        // granted requests would mean five rooms.
        for (var i = 0; i < 5; i++)
        {
            hoarder.SendRaw(new JoinRandomOrCreate { ExpectedProperties = new() { ["n"] = i }, Options = new RoomOptionsData { MaxPlayers = 4 } });
        }

        // The first request gets the placement and the other four are refused: 5 - 1 = 4. The
        // directory then counts one room, so the refused requests reserved nothing.
        Assert.True(Pump(() => failures.Count == 4), $"refused: {failures.Count}");
        Assert.All(failures, f => Assert.Equal(ErrorCode.NotAllowed, f));
        Assert.Equal(1, ((Rooms.Placement.InProcessRoomDirectory)_cluster.Directory).RoomCount);
    }

    /// <summary>
    /// Creates and registers a client without connecting it, so a test can attach its handlers
    /// first. The default version lets players meet; the "other version" case passes 9.9 to differ
    /// from the host.
    /// </summary>
    private RoomClient Client(int port, string userId, string version = "1.0")
    {
        var settings = new RoomClientSettings { AppVersion = version };
        settings.AuthValues.UserId = userId;
        settings.AuthValues.AddAuthParameter("Signature", "default:s").AddAuthParameter("Address", "default:a");
        var client = new RoomClient(new UdpClientTransport("127.0.0.1", port), settings);
        _clients.Add(client);
        return client;
    }

    /// <summary>
    /// Answers whether the condition held before the time ran out. The list is read on each pass,
    /// so clients added later are serviced too.
    /// </summary>
    private bool Pump(Func<bool> condition, double seconds = 10) =>
        TestSupport.WallClockStepping.RunUntil(() => _clients.ForEach(c => c.Service()), condition, seconds);
}
