using GameServer.Api;
using GameServer.Storage;
using Microsoft.AspNetCore.Http;

namespace GameServer.Auth;

/// <summary>
/// After <see cref="SignatureFilter"/>: lets the request through only for a wallet that has signed in
/// ("v1/users/user/auth" creates the player). Any well-formed signature recovers to some address, so a made-up
/// one reaches nobody's data and gets 401 here.
/// </summary>
public sealed class PlayerFilter : IEndpointFilter
{
    private readonly Database _database;
    private readonly Api.ReplyCache _cache;

    public PlayerFilter(Database database, Api.ReplyCache cache)
    {
        _database = database;
        _cache = cache;
    }

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        var wallet = SignedWallet.Of(context.HttpContext);
        var id = _cache.PlayerId(wallet);
        if (id is null)
        {
            await using var connection = await _database.OpenAsync(context.HttpContext.RequestAborted);
            var user = await UserStore.FindByWallet(connection, wallet);
            if (user is null)
            {
                return ApiReplies.Error(StatusCodes.Status401Unauthorized, "no player signed in with this signature: sign in first (v1/users/user/auth)");
            }

            id = user.Id;
            _cache.SetPlayerId(wallet, id);
        }

        SignedPlayer.Set(context.HttpContext, id);
        return await next(context);
    }
}
