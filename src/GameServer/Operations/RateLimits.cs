using GameServer.Api;
using Microsoft.AspNetCore.Http;

namespace GameServer.Operations;

/// <summary>
/// Token buckets per client address (an IPv6 client by its /64; behind a trusted proxy, the address it forwards)
/// for every request but the room server's "rooms/…" calls, which carry many players from one address, the
/// content files, which a client fetches by the hundred when it downloads the content folder, and "health", which
/// a load balancer asks every few seconds; and per signed-in
/// wallet (see <see cref="WalletLimiter"/>). The buckets are shared through Redis when it is configured. Over the
/// limit: 429 with a JSON error.
/// </summary>
public sealed class RateLimits
{
    private readonly RequestDelegate _next;
    private readonly ILimiterStore _store;
    private readonly TokenBucket _bucket;

    public RateLimits(RequestDelegate next, GameServerServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _next = next;
        _store = services.Limiter;
        _bucket = Bucket(services.Options.Limits.PerAddressPerSecond);
    }

    public static TokenBucket Bucket(int perSecond) => new(perSecond, perSecond * 2);

    public async Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path;
        if (!path.StartsWithSegments("/rooms", StringComparison.Ordinal) && !path.StartsWithSegments("/health", StringComparison.Ordinal) && !path.StartsWithSegments(Content.ContentEndpoints.FolderPath, StringComparison.Ordinal)
            && await _store.TakeAsync("a:" + ClientAddress.Bucket(context.Connection.RemoteIpAddress), _bucket) == 0)
        {
            await ApiReplies.Error(StatusCodes.Status429TooManyRequests, "too many requests from this address").ExecuteAsync(context);
            return;
        }

        await _next(context);
    }
}
