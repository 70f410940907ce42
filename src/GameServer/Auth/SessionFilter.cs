using GameServer.Api;
using Microsoft.AspNetCore.Http;
using Protocol.SignIn;

namespace GameServer.Auth;

/// <summary>
/// Lets a request through only with a live session token in the "signature" header (the header the game's client has
/// always sent its credential in): one of this server's, unexpired, of a session not signed out. Anything else gets
/// 401 with a JSON error that says why; a bare wallet signature (what earlier versions sent) is told to sign in again.
/// </summary>
public sealed class SessionFilter : IEndpointFilter
{
    public const string Header = "signature";

    /// <summary>The error a credential of an earlier version gets: the client asks the player to sign in again.</summary>
    public const string SignInAgain = "this credential is from an earlier version of the game: sign in again";

    private readonly SessionService _sessions;
    private readonly Operations.WalletLimiter _wallets;

    public SessionFilter(SessionService sessions, Operations.WalletLimiter wallets)
    {
        _sessions = sessions;
        _wallets = wallets;
    }

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        var (claims, error) = await Authenticate(context.HttpContext, _sessions);
        if (claims is null)
        {
            return error;
        }

        if (!await _wallets.TryAcquireAsync(claims.Wallet))
        {
            return ApiReplies.Error(StatusCodes.Status429TooManyRequests, "too many requests for this wallet");
        }

        SignedSession.Set(context.HttpContext, claims);
        return await next(context);
    }

    /// <summary>The session of the request's token, or the 401 reply that says why there is none.</summary>
    public static async Task<(SessionClaims? Claims, IResult? Error)> Authenticate(HttpContext http, SessionService sessions)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(sessions);
        var headers = http.Request.Headers[Header];
        if (headers.Count != 1 || string.IsNullOrWhiteSpace(headers[0]))
        {
            return (null, ApiReplies.Error(StatusCodes.Status401Unauthorized, "a session token is needed: sign in first"));
        }

        var token = headers[0]!.Trim();
        if (SessionService.IsWalletSignature(token))
        {
            return (null, ApiReplies.Error(StatusCodes.Status401Unauthorized, SignInAgain));
        }

        var check = await sessions.Check(token);
        return check.IsValid
            ? (check.Claims, null)
            : (null, ApiReplies.Error(StatusCodes.Status401Unauthorized, "the session token is refused: " + check.Reason));
    }
}
