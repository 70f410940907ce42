using System.Security.Cryptography;
using System.Text;
using GameServer.Api;
using Microsoft.AspNetCore.Http;

namespace GameServer.Rooms;

/// <summary>
/// Only room servers may call "rooms/…": with a configured key, the "x-rooms-key" header must carry it
/// (compared in constant time); without one, only callers on this machine (loopback) are let through.
/// Anyone else could otherwise post a made-up room with made-up scores.
/// </summary>
public sealed class RoomServerFilter : IEndpointFilter
{
    public const string KeyHeader = "x-rooms-key";

    private readonly byte[]? _key;

    public RoomServerFilter(string? key)
    {
        _key = string.IsNullOrEmpty(key) ? null : Encoding.UTF8.GetBytes(key);
    }

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        var http = context.HttpContext;
        var allowed = _key is null
            ? http.Connection.RemoteIpAddress is { } remote && System.Net.IPAddress.IsLoopback(remote)
            : http.Request.Headers[KeyHeader] is { Count: 1 } header
              && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(header[0] ?? ""), _key);
        return allowed ? await next(context) : ApiReplies.Error(StatusCodes.Status403Forbidden, "room calls come from the game's room servers only");
    }
}
