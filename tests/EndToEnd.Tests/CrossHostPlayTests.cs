namespace EndToEnd.Tests;

/// <summary>
/// The whole road across hosts (network namespaces with delayed links): players on two client hosts sign in at
/// different game-server instances, find one room through different room-server nodes, play it to the end, and the
/// game servers behind the balancer record each result once.
/// </summary>
public sealed class CrossHostPlayTests : EndToEndTest
{
    [DeploymentFact]
    [Trait("Category", "EndToEnd")]
    public async Task Players_signed_in_at_different_instances_meet_through_different_nodes_and_each_result_is_recorded_once()
    {
        using var deployment = await NetnsDeployment.StartAsync(clients: 2);
        using var first = new DeploymentPlayer(deployment, "client1", Folder, "first");
        using var second = new DeploymentPlayer(deployment, "client2", Folder, "second");
        await Task.WhenAll(first.SignInAsync("gs1", CrossHost.WalletRelay("gs1")), second.SignInAsync("gs2", CrossHost.WalletRelay("gs2")));

        first.Play("rooms2");
        second.Play("rooms3");
        var reports = await Task.WhenAll(first.FinishAsync(), second.FinishAsync());

        var room = reports[0].GetProperty("roomName").GetString()!;
        Assert.Equal(room, reports[1].GetProperty("roomName").GetString());
        Assert.All(reports, r => Assert.True(r.GetProperty("completed").GetBoolean()));
        Assert.All(reports, r => Assert.Equal(2, r.GetProperty("humansInLobby").GetInt32()));
        Assert.All(reports, r => Assert.Equal(1, r.GetProperty("setStatsSent").GetInt32()));
        Assert.Equal([first.Wallet, second.Wallet], reports.Select(r => r.GetProperty("walletId").GetString()));
        Assert.All(reports, r => Assert.Equal(1, r.GetProperty("historyCount").GetInt32()));
        Assert.Single(CrossHost.NodesThatMade(deployment, room));
        Assert.Equal(["gs1", "gs2"], CrossHost.InstancesServing(deployment, "client1", "client2"));

        Assert.Equal(CrossHost.Results((first.Wallet, room), (second.Wallet, room)), await CrossHost.ResultsOfAsync(deployment, first.Wallet, second.Wallet));
    }
}
