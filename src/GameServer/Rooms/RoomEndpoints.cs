using System.Text.Json;
using Gameplay;
using GameServer.Auth;
using GameServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace GameServer.Rooms;

/// <summary>
/// What the room server asks of the game server: the custom authentication of each connection ("rooms/auth"),
/// the forwarded events and player properties ("rooms/hooks/…"), the web calls ("rooms/rpc/{name}"), and for the
/// operator the list of flagged results ("rooms/flags").
/// Bodies are camel-case JSON as the room server's gateway writes them.
/// </summary>
public static class RoomEndpoints
{
    public const string GuestPrefix = "default:";

    public static void Map(IEndpointRouteBuilder app, GameServerServices services, ILogger log)
    {
        var rooms = app.MapGroup("/rooms").AddEndpointFilter(new RoomServerFilter(services.RoomsKey));
        rooms.MapPost("/auth", (JsonElement body) => Authenticate(services, body));

        // Room servers check session tokens themselves; what they cannot see in a token is a sign-out since it was made.
        rooms.MapGet("/revoked-sessions", async () => Results.Json(new { sessions = await services.Sessions.RevokedSince() }));
        rooms.MapPost("/hooks/event", (JsonElement body) => Results.Ok());

        // The operator's list of results the room referees flagged, newest first (behind the rooms key like every room call).
        rooms.MapGet("/flags", async (int? limit) =>
        {
            await using var connection = await services.Database.OpenAsync();
            var flags = await FlagStore.Newest(connection, Math.Clamp(limit ?? 100, 1, 1000));
            return Results.Json(flags.Select(f => new { roomName = f.RoomName, userId = f.UserId, rule = f.Rule, detail = f.Detail, createdAt = f.CreatedAt }));
        });
        rooms.MapPost("/hooks/player-properties", (JsonElement body) => Results.Ok());
        rooms.MapPost("/rpc/{name}", async (string name, JsonElement body) =>
        {
            if (name != RemoteCalls.SetStats)
            {
                return Results.Json(new { resultCode = 2, message = "no such web call" });
            }

            var outcome = await services.Matches.Record(body);
            services.Metrics.Result(outcome.Recorded);
            if (!outcome.Recorded)
            {
                log.LogInformation("set-stats not recorded: {Reason}", outcome.Message);
            }

            return Results.Json(new
            {
                resultCode = 0,
                message = outcome.Message,
                data = new { recorded = outcome.Recorded, place = outcome.Place, rateDiff = outcome.RateDiff },
            });
        });
    }

    /// <summary>
    /// Guests (user id, signature and address all "default:…") play free games. A signed-in player sends a live
    /// session token as the "signature", of the user id and address sent.
    /// </summary>
    private static async Task<IResult> Authenticate(GameServerServices services, JsonElement body)
    {
        static string Text(JsonElement body, string name) =>
            body.ValueKind == JsonValueKind.Object && body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

        IResult Refuse(string message)
        {
            services.Metrics.SignIn("room", "refused");
            return Results.Json(new { resultCode = 2, message });
        }

        var userId = Text(body, "userId");
        var signature = Text(body, "signature");
        var address = Text(body, "address");
        var appId = Text(body, "appId");
        if (!string.IsNullOrEmpty(services.Options.RoomsApplicationId) && !string.Equals(appId, services.Options.RoomsApplicationId, StringComparison.OrdinalIgnoreCase))
        {
            return Refuse("this game server serves another application");
        }

        if (userId.StartsWith(GuestPrefix, StringComparison.Ordinal) && signature.StartsWith(GuestPrefix, StringComparison.Ordinal)
            && address.StartsWith(GuestPrefix, StringComparison.Ordinal) && userId.Length <= 100)
        {
            services.Metrics.SignIn("room", "guest");
            return Results.Json(new { resultCode = 1, userId, message = "guest" });
        }

        var check = await services.Sessions.Check(signature);
        if (!check.IsValid)
        {
            return Refuse(Auth.SessionService.IsWalletSignature(signature) ? Auth.SessionFilter.SignInAgain : "the session token is refused: " + check.Reason);
        }

        var claims = check.Claims!;
        if (claims.UserId != userId || !string.Equals(claims.Wallet, address, StringComparison.OrdinalIgnoreCase))
        {
            return Refuse("the session token is another player's");
        }

        services.Metrics.SignIn("room", "signed_in");
        return Results.Json(new { resultCode = 1, userId = claims.UserId, message = "signed in" });
    }
}
