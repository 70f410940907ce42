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

    public PlayerFilter(Database database)
    {
        _database = database;
    }

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        var wallet = SignedWallet.Of(context.HttpContext);
        await using (var connection = await _database.OpenAsync(context.HttpContext.RequestAborted))
        {
            var user = await UserStore.FindByWallet(connection, wallet);
            if (user is null)
            {
                return ApiReplies.Error(StatusCodes.Status401Unauthorized, "no player signed in with this signature: sign in first (v1/users/user/auth)");
            }

            SignedPlayer.Set(context.HttpContext, user);
        }

        return await next(context);
    }
}
