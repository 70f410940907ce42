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
/// the forwarded events and player properties ("rooms/hooks/…") and the web calls ("rooms/rpc/{name}").
/// Bodies are camel-case JSON as the room server's gateway writes them.
/// </summary>
public static class RoomEndpoints
{
    public const string GuestPrefix = "default:";

    public static void Map(IEndpointRouteBuilder app, GameServerServices services, ILogger log)
    {
        var rooms = app.MapGroup("/rooms").AddEndpointFilter(new RoomServerFilter(services.RoomsKey));
        rooms.MapPost("/auth", (JsonElement body) => Authenticate(services, body));
        rooms.MapPost("/hooks/event", (JsonElement body) => Results.Ok());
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
    /// Guests (user id, signature and address all "default:…") play free games. A signed-in player's signature
    /// must recover to the address sent, and the user id must be that wallet's server id.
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

        var wallet = services.Signatures.Recover(signature);
        if (wallet is null || !string.Equals(wallet, address, StringComparison.OrdinalIgnoreCase))
        {
            return Refuse("the signature is not the address's signature of the sign-in greeting");
        }

        await using var connection = await services.Database.OpenAsync();
        var user = await UserStore.FindByWallet(connection, wallet);
        if (user is null || user.Id != userId)
        {
            return Refuse("sign in to the game server first");
        }

        services.Metrics.SignIn("room", "signed_in");
        return Results.Json(new { resultCode = 1, userId = user.Id, message = "signed in" });
    }
}
