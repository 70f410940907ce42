/*
 * Keeps a request's session claims in HttpContext.Items, so they last no longer than the request;
 * Of throws unless Set ran first.
 */
using Microsoft.AspNetCore.Http;
using Protocol.SignIn;

namespace GameServer.Auth;

/// <summary>The session whose token a request carried, put on the request by <see cref="SessionFilter"/>.</summary>
public static class SignedSession
{
    private const string Key = "GameServer.SignedSession";

    public static SessionClaims Of(HttpContext context) =>
        context.Items.TryGetValue(Key, out var claims) && claims is SessionClaims session ? session : throw new InvalidOperationException("The request has no session.");

    public static void Set(HttpContext context, SessionClaims claims)
    {
        ArgumentNullException.ThrowIfNull(claims);
        context.Items[Key] = claims;
        // Fills the wallet and player entries too, so code reading SignedWallet.Of or
        // SignedPlayer.Of also works after Set.
        SignedWallet.Set(context, claims.Wallet);
        SignedPlayer.Set(context, claims.UserId);
    }
}
