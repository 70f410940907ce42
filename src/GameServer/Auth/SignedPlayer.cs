using Microsoft.AspNetCore.Http;

namespace GameServer.Auth;

/// <summary>The server id of the known player whose signature a request carried, put on the request by <see cref="PlayerFilter"/>.</summary>
public static class SignedPlayer
{
    private const string Key = "GameServer.SignedPlayer";

    public static string Of(HttpContext context) =>
        context.Items.TryGetValue(Key, out var id) && id is string text ? text : throw new InvalidOperationException("The request has no signed-in player.");

    public static void Set(HttpContext context, string userId) => context.Items[Key] = userId;
}
