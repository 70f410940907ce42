/*
 * Starts room-server nodes and UDP clients against a real Redis and checks that the nodes agree,
 * through the directory kept there, on where players go. xUnit builds a new instance for each
 * test, so each test has its own Redis, nodes and clients. Node and Client create and register
 * what a test needs, Join asks for a room as soon as the client connects, and Pump services the
 * registered clients until a condition holds. Tests about the directory itself poll RoomsOfAsync
 * against a stopwatch, since entries come and go some time after their cause.
 */
using System.Diagnostics;
using System.Net;
using Rooms.Client;
using Rooms.Placement;
using Rooms.Server;
using Rooms.TestKit;
using Rooms.Transport;

namespace Rooms.Tests;

/// <summary>Several room-server nodes sharing one directory in a real Redis.</summary>
public sealed class RedisDirectoryTests : IDisposable
{
    /// <summary>
    /// Used both as the filter of a join and as the properties of a room it may create, so a room
    /// made by one client matches the next client's filter.
    /// </summary>
    private static readonly Dictionary<string, object?> Ranked = new() { ["mode"] = "ffa", ["ranked"] = "true" };

    private readonly RedisTestServer _redis = new();
    private readonly List<RoomServerCluster> _nodes = [];
    private readonly List<RoomClient> _clients = [];

    public void Dispose()
    {
        // Clients go first, then the nodes they talk to, and Redis last, because the nodes'
        // directories are connected to it.
        _clients.ForEach(c => c.Dispose());
        _nodes.ForEach(n => n.Dispose());
        _redis.Dispose();
    }

    [Fact]
    public void Clients_that_connect_to_different_nodes_meet_in_one_room()
    {
        var a = Node("a");
        var b = Node("b");
        var first = Client(a.Port, 1);
        var second = Client(b.Port, 2);
        Join(first, 4);
        Assert.True(Pump(() => first.InRoom, 10));
        Join(second, 4);
        Assert.True(Pump(() => second.InRoom && first.CurrentRoom!.PlayerCount == 2, 10));
        Assert.Equal(first.CurrentRoom!.Name, second.CurrentRoom!.Name);
        // The sum spans both nodes: a total of one shows that the second client did not get a room
        // of its own on node b.
        Assert.Equal(1, a.Workers.Sum(w => w.Server.RoomCount) + b.Workers.Sum(w => w.Server.RoomCount));
    }

    [Fact]
    public void Fifty_clients_racing_for_rooms_of_five_over_two_nodes_fill_ten_rooms_never_six_in_one()
    {
        var a = Node("a");
        var b = Node("b");
        for (var i = 0; i < 50; i++)
        {
            // Even numbers go to node a and odd ones to node b, 25 each. Pumping starts after all
            // 50 have called Connect, so their requests compete.
            var client = Client(i % 2 == 0 ? a.Port : b.Port, i);
            Join(client, 5);
        }

        // Arguments are evaluated left to right, so the sizes in the message are those reached
        // after the pumping.
        Assert.True(Pump(() => _clients.All(c => c.InRoom && c.CurrentRoom!.PlayerCount == 5), 30),
            $"sizes: {string.Join(",", _clients.Where(c => c.InRoom).GroupBy(c => c.CurrentRoom!.Name).Select(g => g.Count()))}");
        var rooms = _clients.GroupBy(c => c.CurrentRoom!.Name).ToList();
        Assert.Equal(10, rooms.Count);
        Assert.All(rooms, r => Assert.Equal(5, r.Count()));
        Assert.True(a.Workers[0].Server.RoomCount > 0 && b.Workers[0].Server.RoomCount > 0, "both nodes hold rooms");
    }

    [Fact]
    public async Task A_killed_nodes_rooms_leave_the_directory_and_new_players_go_to_the_live_node()
    {
        var a = Node("a");
        var b = Node("b");
        var directory = (RedisRoomDirectory)a.Directory;
        for (var i = 0; i < 4; i++)
        {
            // One seat per room forces four rooms. Placement decides which node gets each, so the
            // test counts the rooms on a node instead of assuming a split.
            Join(Client(b.Port, i), 1);
        }

        Assert.True(Pump(() => _clients.All(c => c.InRoom), 10));
        var onB = (await directory.RoomsOfAsync("b-w0")).Length;
        Assert.True(onB >= 1, "rooms listed on node b");

        var roomsOnA = a.Workers[0].Server.RoomCount;
        b.Kill();
        // Taken off the list so that Dispose does not also dispose a node that was already killed.
        _nodes.Remove(b);
        var watch = Stopwatch.StartNew();
        while ((await directory.RoomsOfAsync("b-w0")).Length > 0 && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(100);
        }

        Assert.Empty(await directory.RoomsOfAsync("b-w0"));
        // The loop above waits up to 10 s but the rooms must be gone within 6, so a removal after
        // 8 s fails here with its measured time.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 6);

        var late = Client(a.Port, 99);
        Join(late, 4);
        Assert.True(Pump(() => late.InRoom, 10));
        // The single seat of each room already on node a is taken, so a request for four seats has
        // to add exactly one room there.
        Assert.Equal(roomsOnA + 1, a.Workers[0].Server.RoomCount);
    }

    [Fact]
    public async Task A_room_listed_at_placement_that_no_node_made_is_dropped()
    {
        // The test starts no server for "lone", so a placement there is listed in Redis with
        // nobody to make the room.
        using var directory = RedisRoomDirectory.Connect(_redis.Configuration, [new RoomNode("lone", "", 1)]);
        var ghost = await directory.PlaceAsync(new PlacementRequest("default:ghost", "1.0", Ranked, Ranked, 4), CancellationToken.None);
        Assert.NotNull(ghost);
        Assert.True(ghost.Created);
        Assert.Contains(ghost.RoomName, await directory.RoomsOfAsync("lone"));

        // The client never followed its redirect, so no node made the room: it leaves the directory after the hold.
        var watch = Stopwatch.StartNew();
        while ((await directory.RoomsOfAsync("lone")).Contains(ghost.RoomName) && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            await Task.Delay(200);
        }

        Assert.DoesNotContain(ghost.RoomName, await directory.RoomsOfAsync("lone"));
        var next = await directory.PlaceAsync(new PlacementRequest("default:next", "1.0", Ranked, Ranked, 4), CancellationToken.None);
        Assert.NotEqual(ghost.RoomName, next!.RoomName);
    }

    [Fact]
    public async Task After_Redis_restarts_empty_a_room_with_free_seats_is_listed_again_and_found()
    {
        var a = Node("a");
        var first = Client(a.Port, 1);
        Join(first, 4);
        Assert.True(Pump(() => first.InRoom, 10));
        var room = first.CurrentRoom!.Name;
        var directory = (RedisRoomDirectory)a.Directory;

        // StackExchange.Redis refuses to flush unless allowAdmin is set. GetServer takes the same
        // string as an endpoint, so Configuration has to stay a plain host and port.
        using (var admin = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(_redis.Configuration + ",allowAdmin=true"))
        {
            // Redis keeps running and loses its data, so the room can be listed again only if
            // something writes it anew.
            await admin.GetServer(_redis.Configuration).FlushAllDatabasesAsync();
        }

        var watch = Stopwatch.StartNew();
        while (!(await directory.RoomsOfAsync("a-w0")).Contains(room) && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(100);
        }

        Assert.Contains(room, await directory.RoomsOfAsync("a-w0"));
        var second = Client(a.Port, 2);
        Join(second, 4);
        Assert.True(Pump(() => second.InRoom, 10));
        Assert.Equal(room, second.CurrentRoom!.Name);
    }

    private RoomServerCluster Node(string id)
    {
        // Port 0 lets the system pick a free port, which tests read back from the node. The id
        // leads the name its worker has in the directory: node "b" is looked up as "b-w0".
        var node = RoomServerCluster.StartUdp(IPAddress.Loopback, 0, 1,
            sharedDirectory: nodes => RedisRoomDirectory.Connect(_redis.Configuration, nodes), nodeId: id);
        _nodes.Add(node);
        return node;
    }

    private RoomClient Client(int port, int i)
    {
        var settings = new RoomClientSettings { AppVersion = "1.0" };
        settings.AuthValues.UserId = "default:r" + i;
        settings.AuthValues.AddAuthParameter("Signature", "default:s" + i).AddAuthParameter("Address", "default:a" + i);
        var client = new RoomClient(new UdpClientTransport("127.0.0.1", port), settings);
        _clients.Add(client);
        return client;
    }

    private static void Join(RoomClient client, int maxPlayers)
    {
        // Attached before Connect so that the event cannot be missed. The room gets a copy of
        // Ranked, which keeps the shared dictionary out of its options.
        client.Connected += () => client.JoinRandomOrCreateRoom(Ranked, new RoomOptions { MaxPlayers = maxPlayers, CustomRoomProperties = new(Ranked), PublishUserId = true });
        client.Connect();
    }

    /// <summary>
    /// Services the registered clients, then tests the condition, about every 2 ms. The condition
    /// is tested once more when time is up, so a result that arrives with the last pass still
    /// counts. A handler run from Service must not call Client, since adding to the list during the
    /// foreach would throw.
    /// </summary>
    private bool Pump(Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            foreach (var client in _clients)
            {
                client.Service();
            }

            if (condition())
            {
                return true;
            }

            Thread.Sleep(2);
        }

        return condition();
    }
}
