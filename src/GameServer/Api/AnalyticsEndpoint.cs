/*
 * Accepts batches of analytics events over HTTP and stores them. The one handler first resolves an
 * optional signature to a player, then checks the body and turns each event into a row, and only
 * then writes to the database. One bad event therefore rejects the whole batch with nothing
 * stored. The rows go in within a single transaction, and the reply gives their number.
 */
using System.Globalization;
using System.Text.Json;
using GameServer.Auth;
using GameServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace GameServer.Api;

/// <summary>
/// POST "api/v1/analytics": a batch of the game's analytics events, {"session", "events": [{"time", "kind",
/// "event" | "progression" | "itemType", …}]}. The signature is optional (guests send events too); when sent
/// it must be valid, and the events are filed under that player.
/// </summary>
public static class AnalyticsEndpoint
{
    public const int MaxEvents = 200;

    public static void Map(IEndpointRouteBuilder app, GameServerServices services)
    {
        app.MapPost("/api/v1/analytics", async (HttpContext http, JsonElement body) =>
        {
            string? userId = null;
            var header = http.Request.Headers[SignatureFilter.Header];
            // A header that is present but empty still counts, so it has to pass the signature
            // check; only a request without the header is treated as a guest's.
            if (header.Count > 0)
            {
                var wallet = services.Signatures.Recover(header[0]);
                if (wallet is null)
                {
                    return ApiReplies.Error(StatusCodes.Status401Unauthorized, "the signature is not a signature of the sign-in greeting");
                }

                await using var lookup = await services.Database.OpenAsync();
                // A valid signature of a wallet with no player yet leaves the id null, and the
                // events are stored without a player.
                userId = (await UserStore.FindByWallet(lookup, wallet))?.Id;
            }

            // The object check must come first, because TryGetProperty throws on any other JSON
            // kind. An empty array passes and is answered with 0 accepted.
            if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            {
                return ApiReplies.Error(StatusCodes.Status400BadRequest, "the body is {\"events\": [...]}");
            }

            if (events.GetArrayLength() > MaxEvents)
            {
                return ApiReplies.Error(StatusCodes.Status400BadRequest, $"at most {MaxEvents} events at once");
            }

            // Read once, so all rows of the batch carry the same receipt time.
            var now = services.NowMs;
            var rows = new List<AnalyticsEventRow>();
            foreach (var e in events.EnumerateArray())
            {
                // The match is exact and case-sensitive: "Design" is refused.
                if (e.ValueKind != JsonValueKind.Object || Text(e, "kind") is not { } kind || kind is not ("design" or "progression" or "business"))
                {
                    return ApiReplies.Error(StatusCodes.Status400BadRequest, "every event has a kind: design, progression or business");
                }

                // The default arm can only mean "business", as the check above let nothing else
                // through.
                var name = kind switch
                {
                    "design" => Text(e, "event"),
                    "progression" => Text(e, "progression"),
                    _ => Text(e, "itemType"),
                };
                if (string.IsNullOrEmpty(name) || name.Length > 100)
                {
                    return ApiReplies.Error(StatusCodes.Status400BadRequest, "every event has a name of at most 100 characters");
                }

                // Text without an offset is read as UTC, so "1970-01-01T00:00:01" gives 1000. A
                // missing or unreadable time falls back to the receipt time instead of failing the
                // batch.
                var time = Text(e, "time") is { } t && DateTimeOffset.TryParse(t, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
                    ? at.ToUnixTimeMilliseconds()
                    : now;
                // The raw JSON is kept beside the parsed columns, so properties not checked here
                // are stored too.
                rows.Add(new AnalyticsEventRow(Ids.New(), userId, kind, name, e.GetRawText(), time, now));
            }

            await using var connection = await services.Database.OpenAsync();
            await using var transaction = await connection.BeginTransactionAsync();
            await AnalyticsStore.Insert(connection, transaction, rows);
            await transaction.CommitAsync();
            return ApiReplies.Envelope(new Dictionary<string, int> { ["accepted"] = rows.Count });
        });
    }

    /// <summary>
    /// Needs an object element, which callers check first. A missing property and a non-string
    /// value such as 5 both give null.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
