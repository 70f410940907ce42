using GameServer.Storage.Rows;
using Microsoft.AspNetCore.Http;

namespace GameServer.Auth;

/// <summary>The known player whose signature a request carried, put on the request by <see cref="PlayerFilter"/>.</summary>
public static class SignedPlayer
{
    private const string Key = "GameServer.SignedPlayer";

    public static UserRow Of(HttpContext context) =>
        context.Items.TryGetValue(Key, out var user) && user is UserRow row ? row : throw new InvalidOperationException("The request has no signed-in player.");

    public static void Set(HttpContext context, UserRow user) => context.Items[Key] = user;
}
