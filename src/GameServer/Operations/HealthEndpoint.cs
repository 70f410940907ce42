using Dapper;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace GameServer.Operations;

/// <summary>
/// "health": 200 when the database answers, 503 when it does not (for load balancers and service managers); also
/// whether the deployment's Redis answers ("redis": "ok" or "unavailable", when one is configured) and whether
/// this instance is the one following the chain ("chainFollower": "leading", "standing by" or "off").
/// </summary>
public static class HealthEndpoint
{
    public static void Map(IEndpointRouteBuilder app, GameServerServices services)
    {
        app.MapGet("/health", async (CancellationToken cancellationToken) =>
        {
            var database = true;
            try
            {
                await using var connection = await services.Database.OpenAsync(cancellationToken);
                await connection.ExecuteScalarAsync<long>("SELECT 1");
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
            {
                database = false;
            }

            var body = new Dictionary<string, string>
            {
                ["status"] = database ? "ok" : "unavailable",
                ["database"] = services.Database.Kind.ToString(),
            };
            if (services.Limiter is RedisLimiterStore redis)
            {
                body["redis"] = await Answers(redis) ? "ok" : "unavailable";
            }

            body["chainFollower"] = services.ChainRole;
            return Results.Json(body, statusCode: database ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
    }

    private static async Task<bool> Answers(RedisLimiterStore redis)
    {
        try
        {
            await redis.Connection.GetDatabase().PingAsync();
            return true;
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            return false;
        }
    }
}
