using System.Net;
using System.Text.Json;
using Rooms.TestKit;

namespace GameServer.Tests;

/// <summary>Two game-server instances on one Redis: one set of request limits for the deployment, and Redis in /health.</summary>
public sealed class RedisDeploymentTests
{
    [Fact]
    public async Task InstancesOnOneRedisShareTheRequestLimitsAndReportRedis()
    {
        using var redis = new RedisTestServer();
        GameServerOptions Shared(GameServerOptions o) => o with { Redis = redis.Configuration, DemoAddress = "", Limits = o.Limits with { PerAddressPerSecond = 3 } };
        await using var a = await TestServer.Start(Shared);
        await using var b = await TestServer.Start(Shared);

        async Task<List<HttpStatusCode>> Burst(TestServer server)
        {
            var codes = new List<HttpStatusCode>();
            for (var i = 0; i < 6; i++)
            {
                using var reply = await server.Http.GetAsync("api/v1/configuration");
                codes.Add(reply.StatusCode);
            }

            return codes;
        }

        // The bucket is six deep: A spends it, so B, asked by the same address, has nothing left to give.
        Assert.All(await Burst(a), c => Assert.Equal(HttpStatusCode.OK, c));
        Assert.Contains(HttpStatusCode.TooManyRequests, await Burst(b));

        using var health = JsonDocument.Parse(await b.Http.GetStringAsync("health"));
        Assert.Equal("ok", health.RootElement.GetProperty("redis").GetString());
        await using var alone = await TestServer.Start();
        using var without = JsonDocument.Parse(await alone.Http.GetStringAsync("health"));
        Assert.False(without.RootElement.TryGetProperty("redis", out _));
    }
}
