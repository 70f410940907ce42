using Microsoft.AspNetCore.Http;

namespace GameServer.Auth;

/// <summary>The wallet whose signature a request carried, put on the request by <see cref="SignatureFilter"/>.</summary>
public static class SignedWallet
{
    private const string Key = "GameServer.SignedWallet";

    public static string Of(HttpContext context) =>
        context.Items.TryGetValue(Key, out var wallet) && wallet is string text ? text : throw new InvalidOperationException("The request was not signed.");

    public static void Set(HttpContext context, string wallet) => context.Items[Key] = wallet;
}
