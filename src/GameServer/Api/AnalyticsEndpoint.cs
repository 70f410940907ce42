/*
 * Takes a posted batch of analytics events, checks and thins it, and stores what remains with one
 * database write. Map builds the state that requests share (the sampled names, the two quota
 * settings and the sampling counter), and the handler closes over it. A request passes through
 * identity, the shape of the body, a loop that turns events into rows, the source's quota, the
 * server's quota and then the insert. A malformed event ends the request inside the loop, before a
 * quota is charged or a row written, so such a batch is refused whole.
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
/// "event" | "progression" | "itemType", …}]}. The session token is optional (guests send events too); when sent
/// it must be valid, and the events are filed under that player. Events past the source's or the server's quota
/// are dropped, sampled names are kept one in N (see <see cref="AnalyticsLimits"/>); the reply says how many
/// events were accepted, stored and dropped, so a client never sends them again elsewhere.
/// </summary>
public static class AnalyticsEndpoint
{
    /// <summary>
    /// Inclusive: 200 events pass, 201 are answered with 400 before any of them is read.
    /// </summary>
    public const int MaxEvents = 200;

    public static void Map(IEndpointRouteBuilder app, GameServerServices services)
    {
        var limits = services.Options.Analytics;
        var sampled = new HashSet<string>(limits.SampledEvents, StringComparer.Ordinal);
        // The quota is per minute but the bucket refills per second: 600 gives 10 a second with
        // room for 600. Dividing by 60.0 keeps fractions, so 90 gives 1.5 and not 1.
        var perSource = limits.PerSourcePerMinute > 0 ? new Operations.TokenBucket(limits.PerSourcePerMinute / 60.0, limits.PerSourcePerMinute) : (Operations.TokenBucket?)null;
        var global = limits.GlobalPerSecond > 0 ? new Operations.TokenBucket(limits.GlobalPerSecond, limits.GlobalPerSecond * 2) : (Operations.TokenBucket?)null;
        // Captured by the handler and so shared by concurrent requests and by the sampled names
        // together, which is why it is only advanced through Interlocked.
        long sampleCounter = 0;
        app.MapPost("/api/v1/analytics", async (HttpContext http, JsonElement body) =>
        {
            string? userId = null;
            // Without the header the sender is a guest and userId stays null. A header that fails
            // authentication returns its error instead of falling back to guest.
            if (http.Request.Headers[SessionFilter.Header].Count > 0)
            {
                var (claims, error) = await SessionFilter.Authenticate(http, services.Sessions);
                if (claims is null)
                {
                    return error!;
                }

                userId = claims.UserId;
            }

            if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            {
                return ApiReplies.Error(StatusCodes.Status400BadRequest, "the body is {\"events\": [...]}");
            }

            if (events.GetArrayLength() > MaxEvents)
            {
                return ApiReplies.Error(StatusCodes.Status400BadRequest, $"at most {MaxEvents} events at once");
            }

            var now = services.NowMs;
            var rows = new List<AnalyticsEventRow>();
            var offered = events.GetArrayLength();
            var tooLarge = 0;
            foreach (var e in events.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || Text(e, "kind") is not { } kind || kind is not ("design" or "progression" or "business"))
                {
                    return ApiReplies.Error(StatusCodes.Status400BadRequest, "every event has a kind: design, progression or business");
                }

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

                // A missing or unreadable time becomes the time of receipt rather than an error. A
                // time without an offset is read as UTC.
                var time = Text(e, "time") is { } t && DateTimeOffset.TryParse(t, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
                    ? at.ToUnixTimeMilliseconds()
                    : now;
                var fields = e.GetRawText();
                if (fields.Length > limits.MaxEventBytes)
                {
                    // An oversized event costs only itself: it is counted as dropped and the rest
                    // of the batch goes on.
                    tooLarge++;
                    continue;
                }

                var weight = 1;
                if (kind == "design" && sampled.Contains(name) && limits.SampleEvery > 1)
                {
                    // With SampleEvery 10, counts 1 to 9 are skipped and the 10th is kept with
                    // weight 10, so summed weights still estimate the true number. Skipped events
                    // enter neither rows nor tooLarge and therefore count as accepted.
                    if (Interlocked.Increment(ref sampleCounter) % limits.SampleEvery != 0)
                    {
                        continue;
                    }

                    weight = limits.SampleEvery;
                }

                rows.Add(new AnalyticsEventRow(Ids.New(), userId, kind, name, fields, time, now, weight));
            }

            // The quotas count what is kept: the source's first, then the server's.
            var kept = rows.Count;
            if (perSource is { } source && kept > 0)
            {
                // The key is the player's id, or a bucket of the client address for guests. The
                // result replaces kept, so the server's quota is asked only for what the source
                // was granted.
                kept = await services.Limiter.TakeAsync("an:" + (userId ?? Operations.ClientAddress.Bucket(http.Connection.RemoteIpAddress).ToString()), source, kept);
            }

            if (global is { } all && kept > 0)
            {
                kept = await services.Limiter.TakeAsync("an:all", all, kept);
            }

            if (kept > 0)
            {
                // A partial grant keeps the earliest rows of the batch and cuts off its tail.
                await services.Database.WriteAsync(async (connection, transaction) => await AnalyticsStore.Insert(connection, transaction, rows.Take(kept)));
            }

            // Example: of 200 offered, 5 are too large and 90 are sampled out, leaving 105 rows.
            // If the quotas grant 80, dropped is 5 + 105 - 80 = 30, accepted is 170 and stored is
            // 80.
            var dropped = tooLarge + rows.Count - kept;
            return ApiReplies.Envelope(new Dictionary<string, int> { ["accepted"] = offered - dropped, ["stored"] = kept, ["dropped"] = dropped });
        });
    }

    /// <summary>
    /// Gives null both for an absent property and for one that is not a string. The element must be
    /// a JSON object, since TryGetProperty throws on other kinds; the caller checks that first.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
