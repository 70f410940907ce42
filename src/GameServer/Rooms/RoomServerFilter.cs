using System.Security.Cryptography;
using System.Text;
using GameServer.Api;
using Microsoft.AspNetCore.Http;

namespace GameServer.Rooms;

/// <summary>
/// Only room servers may call "rooms/…": the "x-rooms-key" header must carry the key they share with the game
/// server (compared in constant time), from every address, this machine's own included: anything else that runs
/// here, or forwards to here, could otherwise post a made-up room with made-up scores.
/// </summary>
public sealed class RoomServerFilter : IEndpointFilter
{
    public const string KeyHeader = "x-rooms-key";

    private readonly byte[] _key;

    public RoomServerFilter(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _key = Encoding.UTF8.GetBytes(key);
    }

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        var http = context.HttpContext;
        var allowed = http.Request.Headers[KeyHeader] is { Count: 1 } header
            && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(header[0] ?? ""), _key);
        return allowed ? await next(context) : ApiReplies.Error(StatusCodes.Status403Forbidden, "room calls come from the game's room servers only");
    }
}
