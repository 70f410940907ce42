using Gameplay;
using Rooms.Client;
using Rooms.TestKit;

namespace Referee.Tests;

/// <summary>
/// Who may write the match's room properties, over the loopback room service with its referee: a refused write changes
/// nothing for anybody, and its writer's own copy is put back to the value that stands.
/// </summary>
public class RoomWriteTests
{
    public static TheoryData<string, bool, string, object> Writes => new()
    {
        // who writes (host or guest), whether it stands, the key, the value (a time is seconds from now)
        { "host", true, RoomProperties.StartGameplay, 5.0 },
        { "guest", false, RoomProperties.StartGameplay, 5.0 },
        { "host", false, RoomProperties.StartGameplay, -30.0 },
        { "host", false, RoomProperties.StartGameplay, 7200.0 },
        { "host", false, RoomProperties.Ranked, "true" },
        { "host", false, RoomProperties.Mode, "1vs1" },
        { "guest", false, RoomProperties.AiBirds, "[]" },
        { "host", true, "score_100001", 0 },
        { "guest", false, "score_100001", 777 },
        { "host", false, "score_100001", -500 },
        { "guest", false, "score_100001", -500 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_match_property_stands_only_when_its_writer_may_write_it(string writer, bool stands, string key, object value)
    {
        using var server = TestRoomServer.Refereed();
        var (host, guest) = Gather(server);
        var sender = writer == "host" ? host : guest;
        var written = value is double seconds && key != "score_100001" ? sender.ServerTime + seconds : value;
        var before = host.CurrentRoom!.CustomProperties.GetValueOrDefault(key);
        sender.SetRoomProperties(new Dictionary<string, object?> { [key] = written });
        server.Run(0.5);

        foreach (var client in new[] { host, guest })
        {
            var now = client.CurrentRoom!.CustomProperties.GetValueOrDefault(key);
            Assert.Equal(stands ? written : before, now);
        }
    }

    [Fact]
    public void The_power_ups_of_a_match_are_those_the_room_recorded_at_its_start()
    {
        using var server = TestRoomServer.Refereed();
        var (host, guest) = Gather(server);
        byte[] recorded = [(byte)Utils.Items.WoodenShield];
        guest.SetLocalPlayerProperties(new Dictionary<string, object?> { [PlayerProperties.PowerUps] = recorded });
        host.SetRoomProperties(new Dictionary<string, object?> { [RoomProperties.StartGameplay] = host.ServerTime + 0.2 });
        server.Run(0.5);
        var controller = host.InstantiateRoomObject(MatchTemplates.MatchController, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        server.Run(0.2);
        host.Rpc(controller, RemoteCalls.StartGame, Rooms.Wire.RpcTarget.AllBufferedViaServer);
        server.Run(0.2);

        // Once the match runs, a player that lists power-ups it did not start with (a shield more, a slingshot) is
        // refused, and every copy keeps what the room recorded: the shields and guns every client gives its bird.
        guest.SetLocalPlayerProperties(new Dictionary<string, object?> { [PlayerProperties.PowerUps] = new byte[] { (byte)Utils.Items.GuardiansShield, (byte)Utils.Items.Slingshot } });
        server.Run(0.5);
        foreach (var client in new[] { host, guest })
        {
            Assert.Equal(recorded, client.CurrentRoom!.Players[guest.LocalPlayer.ActorNumber].CustomProperties[PlayerProperties.PowerUps]);
        }
    }

    private static (RoomClient Host, RoomClient Guest) Gather(TestRoomServer server)
    {
        var host = server.CreateClient();
        var guest = server.CreateClient();
        var expected = new Dictionary<string, object?> { [RoomProperties.Mode] = RoomProperties.ModeFfa, [RoomProperties.Ranked] = "false" };
        foreach (var client in new[] { host, guest })
        {
            client.Connect();
            Assert.True(server.RunUntil(() => client.IsConnectedAndReady));
            client.JoinRandomOrCreateRoom(expected, new RoomOptions { MaxPlayers = 4, CustomRoomProperties = new(expected) });
            Assert.True(server.RunUntil(() => client.InRoom));
        }

        return (host, guest);
    }
}
