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
        Assert.Contains(ErrorCode.LimitReached, refusals);

        var late = Enumerable.Range(0, 2).Select(_ => Joined(harness, options)).ToList();
        Assert.All(late, l => Assert.Equal(players[0].CurrentRoom!.Name, l.CurrentRoom!.Name));
    }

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
                hoarder.JoinRandomOrCreateRoom(new Dictionary<string, object?> { ["n"] = (connection * 2) + i }, new RoomOptions { Name = $"r{connection}-{i}" });
                Assert.True(harness.RunUntil(() => hoarder.InRoom || refused > before));
                if (hoarder.InRoom)
                {
                    hoarder.LeaveRoom();
                    Assert.True(harness.RunUntil(() => hoarder.State == ClientState.ConnectedToMaster));
                }
            }

            hoarder.Disconnect();
            harness.Run(0.05);
        }

        Assert.Equal(3, refused);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_empty_room_nobody_but_its_creator_joined_is_removed_soon_whatever_it_asked(bool anotherJoined, bool keptAfterTwelveSeconds)
    {
        using var harness = new TestRoomServer();
        var creator = harness.CreateClient();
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
            clients.ForEach(c => c.Dispose());
        }
    }

    private static RoomClient Joined(TestRoomServer harness, RoomOptions options)
    {
        var client = harness.CreateClient();
        client.Connected += () => client.JoinRandomOrCreateRoom(null, options);
        client.Connect();
        Assert.True(harness.RunUntil(() => client.InRoom), "joined");
        return client;
    }
}
