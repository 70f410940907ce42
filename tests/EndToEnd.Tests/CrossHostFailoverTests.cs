namespace EndToEnd.Tests;

/// <summary>
/// The deployment across hosts losing a game-server instance and a room-server node mid-match: the players on the
/// others complete, the dead node's rooms leave the directory, the balancer sends everything (the wallet relay's
/// WebSockets too) to the instance that is left, and no result is recorded twice or lost.
/// </summary>
public sealed class CrossHostFailoverTests : EndToEndTest
{
    [DeploymentFact]
    [Trait("Category", "EndToEnd")]
    public async Task With_a_game_server_and_a_room_node_killed_mid_match_the_players_on_the_others_complete_and_are_recorded_once()
    {
        using var deployment = await NetnsDeployment.StartAsync(clients: 4);
        using var firstA = new DeploymentPlayer(deployment, "client1", Folder, "first-a");
        using var secondA = new DeploymentPlayer(deployment, "client2", Folder, "second-a");
        using var firstB = new DeploymentPlayer(deployment, "client3", Folder, "first-b");
        using var secondB = new DeploymentPlayer(deployment, "client4", Folder, "second-b");
        await Task.WhenAll(
            firstA.SignInAsync("gs1", CrossHost.WalletRelay("gs1")),
            secondA.SignInAsync("gs2", CrossHost.WalletRelay("gs2")),
            firstB.SignInAsync("gs1", CrossHost.WalletRelay("gs1")),
            secondB.SignInAsync("gs2", CrossHost.WalletRelay("gs2")));

        // A match under way has closed its room, so the next two players make a second room, on another node.
        firstA.Play("rooms1");
        secondA.Play("rooms2");
        var roomA = await firstA.MatchStartingAsync();
        Assert.Equal(roomA, await secondA.MatchStartingAsync());
        firstB.Play("rooms3");
        secondB.Play("rooms1");
        var roomB = await firstB.MatchStartingAsync();
        Assert.Equal(roomB, await secondB.MatchStartingAsync());
        var nodeA = Assert.Single(CrossHost.NodesThatMade(deployment, roomA));
        var nodeB = Assert.Single(CrossHost.NodesThatMade(deployment, roomB));
        Assert.NotEqual(nodeA, nodeB);

        // Into the second room's match (the first one's is a minute older and runs on), its node and a game server die.
        await Task.Delay(TimeSpan.FromSeconds(20));
        var dump = await deployment.DirectoryDumpAsync();
        Assert.True(dump.Contains(roomB, StringComparison.Ordinal) && CrossHost.NamesNode(dump, deployment.NodeId(nodeB)), "the directory lists the live node and its room:\n" + dump);
        await deployment.KillAsync(nodeB);
        await deployment.KillAsync("gs1");

        await WaitForAsync(
            async () =>
            {
                dump = await deployment.DirectoryDumpAsync();
                return !dump.Contains(roomB, StringComparison.Ordinal) && !CrossHost.NamesNode(dump, deployment.NodeId(nodeB));
            },
            TimeSpan.FromSeconds(30),
            () => $"the directory still names {roomB} or {deployment.NodeId(nodeB)}:\n{dump}");

        // A player who signs in through the balancer now, game and wallet alike, gets the instance that is left.
        using var late = new DeploymentPlayer(deployment, "client1", Folder, "late");
        await late.SignInAsync("lb", "lb");

        var reports = await Task.WhenAll(firstA.FinishAsync(), secondA.FinishAsync());
        Assert.All(reports, r => Assert.Equal(roomA, r.GetProperty("roomName").GetString()));
        Assert.All(reports, r => Assert.True(r.GetProperty("completed").GetBoolean()));
        Assert.All(reports, r => Assert.Equal(1, r.GetProperty("setStatsSent").GetInt32()));
        Assert.All(reports, r => Assert.Equal(1, r.GetProperty("historyCount").GetInt32()));

        // The first room's results once each; the second room's match never ended, so nothing of it.
        Assert.Equal(
            CrossHost.Results((firstA.Wallet, roomA), (secondA.Wallet, roomA)),
            await CrossHost.ResultsOfAsync(deployment, firstA.Wallet, secondA.Wallet, firstB.Wallet, secondB.Wallet));
    }

    private static async Task WaitForAsync(Func<Task<bool>> condition, TimeSpan timeout, Func<string> failure)
    {
        var end = DateTime.UtcNow + timeout;
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < end, failure());
            await Task.Delay(250);
        }
    }
}
