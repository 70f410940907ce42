using System.Threading.RateLimiting;
using GameServer.Api;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace GameServer.Operations;

/// <summary>
/// Token buckets per client address (every request but the room server's "rooms/…" calls, which carry many
/// players from one address, and the content files, which a client fetches by the hundred when it downloads
/// the content folder) and per signed-in wallet (see <see cref="WalletLimiter"/>). Over the limit: 429 with a JSON error.
/// </summary>
public static class RateLimits
{
    public static void Add(IServiceCollection services, RequestLimits limits)
    {
        if (limits.PerAddressPerSecond <= 0)
        {
            return;
        }

        services.AddRateLimiter(options =>
        {
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                context.Request.Path.StartsWithSegments("/rooms", StringComparison.Ordinal)
                || context.Request.Path.StartsWithSegments(Content.ContentEndpoints.FolderPath, StringComparison.Ordinal)
                    ? RateLimitPartition.GetNoLimiter("unlimited")
                    : RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ => Bucket(limits.PerAddressPerSecond)));
            options.OnRejected = async (rejected, cancellationToken) =>
            {
                rejected.HttpContext.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                await ApiReplies.Error(StatusCodes.Status429TooManyRequests, "too many requests from this address").ExecuteAsync(rejected.HttpContext);
            };
        });
    }

    public static void Use(WebApplication app, RequestLimits limits)
    {
        if (limits.PerAddressPerSecond > 0)
        {
            app.UseRateLimiter();
        }
    }

    public static TokenBucketRateLimiterOptions Bucket(int perSecond) => new()
    {
        TokenLimit = perSecond * 2,
        TokensPerPeriod = perSecond,
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
