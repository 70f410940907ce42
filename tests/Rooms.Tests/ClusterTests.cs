/*
 * Lets fifty UDP clients race for rooms of five on a cluster of three workers, then checks the
 * sizes of the rooms and their spread. The clients join as soon as they connect, so the joins
 * overlap, and UdpGuests.Pump services them until each sees a full room. A state sent in one of
 * the rooms then shows that play works there. The clients are disposed in the finally block,
 * before the cluster.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Rooms.Client;
using Rooms.Server;
using Rooms.Transport;

namespace Rooms.Tests;

/// <summary>Rooms spread over several workers of one server, found through the shared directory.</summary>
public sealed class ClusterTests
{
    [Fact]
    public void Fifty_players_racing_for_rooms_of_five_fill_ten_rooms_spread_over_the_workers_never_six_in_one()
    {
        using var cluster = RoomServerCluster.StartUdp(IPAddress.Loopback, 0, workers: 3);
        var clients = Enumerable.Range(0, 50).Select(i => UdpGuests.New(cluster.Port, "c" + i)).ToList();
        try
        {
            // Identical expected properties let the players share rooms; 50 players at 5 a room
            // make exactly 10.
            var expected = new Dictionary<string, object?> { ["mode"] = "ffa", ["ranked"] = "true" };
            foreach (var client in clients)
            {
                client.Connected += () => client.JoinRandomOrCreateRoom(expected, new RoomOptions { MaxPlayers = 5, CustomRoomProperties = new(expected), PublishUserId = true });
                client.Connect();
            }

            Assert.True(UdpGuests.Pump(clients, () => clients.All(c => c.InRoom && c.CurrentRoom!.PlayerCount == 5), 20),
                $"in rooms: {clients.Count(c => c.InRoom)}; sizes: {string.Join(",", clients.Where(c => c.InRoom).GroupBy(c => c.CurrentRoom!.Name).Select(g => g.Count()))}");
            var rooms = clients.GroupBy(c => c.CurrentRoom!.Name).ToList();
            Assert.Equal(10, rooms.Count);
            Assert.All(rooms, r => Assert.Equal(5, r.Count()));
            // Ten rooms over three workers would be 4, 3 and 3 when even; two is the least
            // accepted, which leaves room for the race.
            Assert.All(cluster.Workers, w => Assert.True(w.Server.RoomCount >= 2, "every worker holds rooms"));
            Assert.Equal(10, cluster.Workers.Sum(w => w.Server.RoomCount));
            // The front must hold no room itself.
            Assert.Equal(0, cluster.Front!.Server.RoomCount);

            // A room on a worker other than the first streams states as any room does.
            var room = rooms[^1].ToList();
            var bird = room[0].Instantiate("Bird", Vector3.Zero, Quaternion.Identity)!;
            var seen = 0;
            room[1].StateReceived += (_, _) => seen++;
            Assert.True(UdpGuests.Pump(clients, () =>
            {
                // Sent again on each pass until the other member has seen a state.
                room[0].SendState(bird, [Vector2.One]);
                return seen > 0;
            }, 5));
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }
}
