/*
 * Plays one full match across two room-server processes that share a Redis instance, one autopilot
 * player connected to each. Redis starts first, then the nodes, then the players, whose exit codes
 * and JSON reports in the test's folder decide the outcome.
 */
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>Two room-server nodes sharing a Redis room directory: players connected to different nodes meet in one room.</summary>
public sealed class RedisNodesPlayTests : EndToEndTest
{
    [Fact]
    [Trait("Category", "EndToEnd")]
    public async Task Two_nodes_sharing_a_redis_directory_put_players_of_either_node_in_one_room()
    {
        // Declared first so it is disposed last: the players end, then the nodes, and only then
        // Redis.
        using var redis = new Rooms.TestKit.RedisTestServer();
        var ports = new[] { EndToEnd.FreeUdpPort(), EndToEnd.FreeUdpPort() };
        string Port(int i) => ports[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var nodeA = new GameProcess("room-server", "--port", Port(0), "--bind", "127.0.0.1", "--redis", redis.Configuration, "--node-id", "a");
        using var nodeB = new GameProcess("room-server", "--port", Port(1), "--bind", "127.0.0.1", "--redis", redis.Configuration, "--node-id", "b");
        await EndToEnd.WaitForAsync(() => nodeA.Output.Contains("listening", StringComparison.Ordinal), TimeSpan.FromSeconds(30), nodeA);
        await EndToEnd.WaitForAsync(() => nodeB.Output.Contains("listening", StringComparison.Ordinal), TimeSpan.FromSeconds(30), nodeB);

        var reports = new[] { Path.Combine(Folder, "a.json"), Path.Combine(Folder, "b.json") };
        using var a = new GameProcess("play", "--headless", "--autopilot", "--room-server", "127.0.0.1:" + Port(0), "--exit-after-match", "--report", reports[0]);
        using var b = new GameProcess("play", "--headless", "--autopilot", "--room-server", "127.0.0.1:" + Port(1), "--exit-after-match", "--report", reports[1]);

        var limit = TimeSpan.FromMinutes(7);
        // Both waits run together, so seven minutes bounds the pair; a longer run makes WaitAsync
        // throw before any exit code is compared.
        var codes = await Task.WhenAll(a.WaitAsync(limit), b.WaitAsync(limit));
        // Checked before the reports are read, so a failed run shows all four outputs rather than
        // a file error.
        Assert.True(codes.All(c => c == 0), $"exit codes {string.Join(", ", codes)}\n--- a\n{a.Output}\n--- b\n{b.Output}\n--- node a\n{nodeA.Output}\n--- node b\n{nodeB.Output}");
        var results = reports.Select(p => JsonDocument.Parse(File.ReadAllText(p)).RootElement).ToArray();
        Assert.All(results, r => Assert.True(r.GetProperty("completed").GetBoolean()));
        Assert.All(results, r => Assert.Equal(2, r.GetProperty("humansInLobby").GetInt32()));
        // Equal names tie the two lobby counts to one room.
        Assert.Equal(results[0].GetProperty("roomName").GetString(), results[1].GetProperty("roomName").GetString());
    }
}
