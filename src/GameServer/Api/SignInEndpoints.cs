using System.Text.Json;
using GameServer.Auth;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace GameServer.Api;

/// <summary>
/// The sign-in exchange under "api/v1": "users/user/nonce?address=" (GET: a nonce and the message to sign),
/// "users/user/sign-in" (POST {"message", "signature"}: a session), "users/user/refresh" (POST {"refreshToken"}: the
/// next token), "users/user/sign-out" (POST with the token: the session is revoked), "users/user/page-code" (POST
/// with the token: a one-time code a bird page is opened with) and "session-keys" (GET: the
/// public keys tokens are checked with, as a JSON Web Key Set, for room servers).
/// </summary>
public static class SignInEndpoints
{
    public const string SignInPath = "/api/v1/users/user/sign-in";

    public static void Map(RouteGroupBuilder api, GameServerServices services, SessionFilter signed)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(services);
        api.MapGet("/users/user/nonce", async (HttpContext http, string? address) =>
            Reply(await services.Sessions.Challenge(address, Domain(http, services), Uri(http, services))));

        api.MapPost("/users/user/sign-in", async (HttpContext http, JsonElement body) =>
        {
            var outcome = await services.Sessions.SignIn(Text(body, "message"), Text(body, "signature"), Domain(http, services));
            services.Metrics.SignIn("game", outcome.Value is not null ? "signed_in" : outcome.Limited ? "limited" : "refused");
            return Reply(outcome);
        });

        api.MapPost("/users/user/refresh", async (JsonElement body) => Reply(await services.Sessions.Refresh(Text(body, "refreshToken"))));

        var session = api.MapGroup("").AddEndpointFilter(signed);
        // (Typed as handlers of the request alone: a bare request delegate would drop the answer.)
        session.MapPost("/users/user/sign-out", (Func<HttpContext, Task<IResult>>)(async http =>
        {
            await services.Sessions.SignOut(SignedSession.Of(http));
            return ApiReplies.Envelope(new Dictionary<string, bool> { ["signedOut"] = true });
        }));

        // The game opens a bird page with a one-time code, which the page exchanges for a session of its own.
        session.MapPost("/users/user/page-code", (Func<HttpContext, Task<IResult>>)(async http =>
            ApiReplies.Envelope(new Dictionary<string, string> { ["code"] = await services.Sessions.IssuePageCode(SignedSession.Of(http)) })));

        api.MapGet("/session-keys", () => Results.Text(services.Sessions.Keys.ToJson(), "application/jwk-set+json"));
    }

    /// <summary>The domain messages are for: the configured one, else the host (and port) the client reached.</summary>
    private static string Domain(HttpContext http, GameServerServices services) =>
        string.IsNullOrWhiteSpace(services.Options.SignInDomain) ? http.Request.Host.Value ?? "localhost" : services.Options.SignInDomain;

    private static string Uri(HttpContext http, GameServerServices services) =>
        (http.Request.Scheme == "https" ? "https" : "http") + "://" + Domain(http, services) + SignInPath;

    private static IResult Reply<T>(SignInOutcome<T> outcome)
        where T : class =>
        outcome.Value is { } value ? ApiReplies.Envelope(value)
            : ApiReplies.Error(outcome.Limited ? StatusCodes.Status429TooManyRequests : StatusCodes.Status401Unauthorized, outcome.Reason);

    private static string? Text(JsonElement body, string name) =>
        body.ValueKind == JsonValueKind.Object && body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
