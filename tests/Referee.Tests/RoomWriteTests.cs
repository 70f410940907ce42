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
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_match_property_stands_only_when_its_writer_may_write_it(string writer, bool stands, string key, object value)
    {
        using var server = TestRoomServer.Refereed();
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
}
