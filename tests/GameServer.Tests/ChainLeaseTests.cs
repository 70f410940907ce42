/*
 * Starts two real server processes on one PostgreSQL database and checks that only one follows the
 * chain at a time. The first must be leading before the second starts, so it is known which
 * process to kill. The second stands by but serves power-ups from the shared database, then has to
 * take the lead after the kill and apply the next event. Both helpers poll a server over HTTP
 * until the expected state appears or the time runs out. The whole run is done once with a Redis
 * lease and once with a PostgreSQL advisory lock.
 */
using System.Diagnostics;
using System.Text.Json;
using Dapper;
using Rooms.TestKit;
using Utils;
using Utils.Models.Responses;
using Xunit.Abstractions;

namespace GameServer.Tests;

/// <summary>Two server processes on one PostgreSQL: one follows the chain; when it is killed, the other takes over.</summary>
[Collection(ChainCollection.Name)]
public sealed class ChainLeaseTests
{
    /// <summary>
    /// Limits three things: each wait for a role, each wait for a shield value, and the measured
    /// time from the kill to the new leader.
    /// </summary>
    private static readonly TimeSpan Takeover = TimeSpan.FromSeconds(30);

    private readonly ChainFixture _chain;
    private readonly ITestOutputHelper _output;

    public ChainLeaseTests(ChainFixture chain, ITestOutputHelper output)
    {
        _chain = chain;
        _output = output;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task OneInstanceFollowsAndAnotherTakesOverWhenItIsKilledWithEachEventAppliedOnce(bool redisLease)
    {
        // Null in the PostgreSQL case; a using declaration skips disposal of null.
        using var redis = redisLease ? new RedisTestServer() : null;
        var database = await (await PostgresCluster.Instance).CreateDatabaseAsync();
        // Both processes get the same arguments. The Redis pair is added only when that server
        // exists; otherwise the lease rests on the database's advisory lock.
        string[] extra = ["--chain-rpc", _chain.RpcUrl, "--chain-confirmations", "0", .. redis is null ? Array.Empty<string>() : ["--redis", redis.Configuration]];
        using var a = ServerProcess.Start(database, "lease-test-rooms-key-0123456789", null, extra);
        Assert.True(await a.WaitListeningAsync(TimeSpan.FromSeconds(60)), a.Output);
        // Starting the second process before this would leave it open which of them leads, and the
        // test kills the first by name.
        await WaitForRole(a, "leading");
        using var b = ServerProcess.Start(database, "lease-test-rooms-key-0123456789", null, extra);
        Assert.True(await b.WaitListeningAsync(TimeSpan.FromSeconds(60)), b.Output);
        await WaitForRole(b, "standing by");

        var (wallet, key, manager) = await _chain.NewWalletAsync();
        var signature = await TestServer.SignIn(b.Root, key);
        Assert.True(await manager.ActivatePowerUp(Items.WoodenShield));
        // Asked of the standby although the other process reads the chain, so the 5 uses must have
        // come through the shared database.
        await WaitForShield(b, signature, 5);

        a.Process.Kill(entireProcessTree: true); // SIGKILL: the holder never hands the lease on
        var watch = Stopwatch.StartNew();
        // Does not return until the health page reports the new role, so the time taken includes
        // up to one polling pause.
        await WaitForRole(b, "leading");
        var took = watch.Elapsed;
        Assert.True(took < Takeover, $"the other instance took over after {took.TotalSeconds:F1} s");
        _output.WriteLine($"{(redisLease ? "Redis lease" : "PostgreSQL advisory lock")}: the other instance took over {took.TotalSeconds:F1} s after the kill");

        Assert.True(await manager.ActivatePowerUp(Items.WoodenShield));
        // 5 + 5 = 10. If the new leader applied the first shield again, the value would go past 10
        // and the exact comparison would not settle on it.
        await WaitForShield(b, signature, 10);
        using var direct = Storage.Database.Open(database);
        await using var connection = await direct.OpenAsync();
        // The wallet is new, so its two activations must be its only rows. The address is put in
        // lower case because the generated one has mixed case and the query compares text exactly.
        Assert.Equal(2, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM chain_events WHERE wallet = @wallet", new { wallet = wallet.ToLowerInvariant() }));
    }

    /// <summary>
    /// Polls the health page until it reports the role. A refused connection or a timeout counts as
    /// one more state to wait out and is kept for the failure message; other exceptions end the
    /// test at once.
    /// </summary>
    private static async Task WaitForRole(ServerProcess server, string role)
    {
        using var http = new HttpClient { BaseAddress = server.Root, Timeout = TimeSpan.FromSeconds(5) };
        var end = DateTime.UtcNow + Takeover;
        var last = "";
        while (DateTime.UtcNow < end)
        {
            try
            {
                using var health = JsonDocument.Parse(await http.GetStringAsync("health"));
                last = health.RootElement.GetProperty("chainFollower").GetString()!;
                if (last == role)
                {
                    return;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                last = e.Message;
            }

            await Task.Delay(100);
        }

        Assert.Fail($"the server stayed \"{last}\", not \"{role}\":\n{server.Output}");
    }

    /// <summary>
    /// Makes one authenticated user request first, which must succeed, then polls the power-ups
    /// until the wooden shield has exactly the given uses. Going past that number fails just like
    /// staying below it.
    /// </summary>
    private static async Task WaitForShield(ServerProcess server, string signature, double uses)
    {
        using var http = new HttpClient { BaseAddress = server.Root, Timeout = TimeSpan.FromSeconds(5) };
        using var auth = new HttpRequestMessage(HttpMethod.Get, "api/v1/users/user/auth") { Headers = { { "signature", signature } } };
        (await http.SendAsync(auth)).EnsureSuccessStatusCode();
        var end = DateTime.UtcNow + Takeover;
        var value = 0.0;
        while (DateTime.UtcNow < end)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "api/v1/power-up") { Headers = { { "signature", signature } } };
            using var reply = await http.SendAsync(request);
            var body = JsonSerializer.Deserialize<ApiResponse<ActivePowerUpsResponse[]>>(await reply.Content.ReadAsStringAsync(), JsonSettings.Api);
            // A missing body, list or shield counts as 0 and is asked for again, while two entries
            // of this kind would throw, since uses must add up in one.
            value = body?.Data?.SingleOrDefault(p => p.PowerUpType == PowerUpType.STURDY_WOOD_SHIELD)?.Value ?? 0;
            if (value == uses)
            {
                return;
            }

            await Task.Delay(200);
        }

        Assert.Fail($"the shield has {value} uses, not {uses}");
    }
}
