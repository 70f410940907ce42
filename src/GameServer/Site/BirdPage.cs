/*
 * Serves a small home page and the public page of each bird, and takes the owner's feeding form.
 * Opening a page with a code trades it for a cookie and redirects to the plain address; the next
 * GET reads that cookie and gives Render a CSRF value only if the session belongs to the bird's
 * owner. The form posts this value back, and the feed route checks session, value and ownership
 * again before it writes. HTML is put together as strings, so text from data has to pass through
 * Encode.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using GameServer.Api;
using GameServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Protocol.Traits;
using Utils;
using Utils.Models.Responses;

namespace GameServer.Site;

/// <summary>
/// The site pages the game links to: the bird page "nest/bird/{id}" (the bird drawn from its trait sprites, its
/// traits, how long it stays fed, and for its owner a Feed button that keeps it fed for the feeding time from now)
/// and a small home page at the site's base URL. The game opens a bird page with a one-time code ("?code="), which
/// the page exchanges for a page session in a cookie of its own (HttpOnly, SameSite=Strict) and drops from the
/// address. Feeding needs that session, of the bird's owner, the session's CSRF value in the form, and no Origin
/// other than the page's.
/// </summary>
public static class BirdPage
{
    /// <summary>
    /// The images in .bird are all positioned at the same corner, so they stack and a later one
    /// covers an earlier one; Render relies on this for its layers.
    /// </summary>
    private const string Style =
        "body{font-family:DejaVu Sans,Verdana,sans-serif;background:#6cb8ea;color:#1d2a3a;margin:0}"
        + "main{max-width:760px;margin:40px auto;background:#fff8e8;border-radius:18px;padding:28px;box-shadow:0 6px 0 #2c4a63}"
        + ".bird{position:relative;width:320px;height:320px;float:left;margin-right:24px;border-radius:14px;overflow:hidden;background:#cfe8f7}"
        + ".bird img{position:absolute;left:0;top:0;width:320px;height:320px}"
        + "h1{margin:0 0 6px}.fed{color:#2e7d32;font-weight:bold}.hungry{color:#f35f4b;font-weight:bold}"
        + "button{font-size:22px;padding:12px 34px;border:0;border-radius:12px;background:#f5a623;color:#1d2a3a;font-weight:bold;cursor:pointer}"
        + "ul{list-style:none;padding:0}li{margin:3px 0}.clear{clear:both}";

    /// <summary>The traits the page lists, in its order.</summary>
    private static readonly TraitType[] ListedKinds =
    [
        TraitType.Body, TraitType.Head, TraitType.Eyes, TraitType.Beak, TraitType.Wings, TraitType.Accessory, TraitType.Background,
        TraitType.Cloak, TraitType.Mutation,
    ];

    /// <summary>
    /// Written by the page route and read by both routes, so they must agree on it.
    /// </summary>
    public const string SessionCookie = "dovra_page";

    public static void Map(IEndpointRouteBuilder app, GameServerServices services)
    {
        app.MapGet("/", () => Results.Content(Page("Dovra Birds", "<h1>Dovra Birds</h1><p>The game server is running.</p><p><a href=\"health\">health</a></p>"), "text/html; charset=utf-8"));
        app.MapGet("/nest/bird/{id}", async (HttpContext http, string id, string? code) =>
        {
            // A malformed id never reaches the database and gets the same 404 as an unknown one.
            var found = Ids.IsWellFormed(id) ? await Find(services, id) : null;
            if (found is not { } bird)
            {
                return Results.Content(Page("No such bird", "<h1>No such bird</h1><p>There is no bird with this id in the nest.</p>"), "text/html; charset=utf-8", statusCode: StatusCodes.Status404NotFound);
            }

            var expiredLink = false;
            if (code is not null)
            {
                if (await services.Sessions.OpenPageSession(code) is { } opened)
                {
                    // The path covers both the page and its feed route. The cookie lives as long
                    // as the session: issued at 12:00 and expiring at 12:30, it gets 30 minutes.
                    // Secure follows the request's scheme, so the cookie also works over plain
                    // HTTP.
                    http.Response.Cookies.Append(SessionCookie, opened.Token, new CookieOptions
                    {
                        HttpOnly = true,
                        SameSite = SameSiteMode.Strict,
                        Secure = http.Request.IsHttps,
                        Path = "/nest/",
                        MaxAge = opened.Claims.ExpiresAt - opened.Claims.IssuedAt,
                    });

                    // The code is spent: the address bar (and the history) keep the page without it.
                    return Results.Redirect("/nest/bird/" + id, permanent: false);
                }

                // A refused code does not end the request: the page is still shown, and a cookie
                // from an earlier visit can still bring the Feed button.
                expiredLink = true;
            }

            var session = await services.Sessions.CheckPageSession(http.Request.Cookies[SessionCookie]);
            // Null for visitors and for players who do not own the bird. This only decides what is
            // shown; the feed route makes its own checks.
            var csrf = session is not null && session.UserId == bird.Row.OwnerId ? session.Csrf : null;
            return Results.Content(Render(bird.Model, services.Clock.GetUtcNow(), csrf, expiredLink), "text/html; charset=utf-8");
        });
        app.MapPost("/nest/bird/{id}/feed", async (HttpContext http, string id) =>
        {
            if (!Ids.IsWellFormed(id))
            {
                return ApiReplies.Error(StatusCodes.Status404NotFound, "no such bird");
            }

            if (http.Request.Headers.Origin is { Count: > 0 } origin && origin.ToString() != http.Request.Scheme + "://" + http.Request.Host)
            {
                return ApiReplies.Error(StatusCodes.Status403Forbidden, "feeding is done from the bird's own page");
            }

            var session = await services.Sessions.CheckPageSession(http.Request.Cookies[SessionCookie]);
            // Reading a form from a body of another content type would throw; null leads to the
            // 403 below instead.
            var form = http.Request.HasFormContentType ? await http.Request.ReadFormAsync() : null;
            // The order matters: session and form are tested for null before their values are
            // read. The comparison takes time that does not depend on where the two values differ.
            if (session is null || form is null || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(form["csrf"].ToString()), Encoding.UTF8.GetBytes(session.Csrf!)))
            {
                return ApiReplies.Error(StatusCodes.Status403Forbidden, "open the bird's page from the game, signed in as its owner, to feed it");
            }

            // An unknown bird and someone else's bird get the same answer.
            if (await Find(services, id) is not { } owned || owned.Row.OwnerId != session.UserId)
            {
                return ApiReplies.Error(StatusCodes.Status403Forbidden, "only the bird's owner feeds it");
            }

            await using var connection = await services.Database.OpenAsync();
            await using var transaction = await connection.BeginTransactionAsync();
            // The end is counted from the clock, not from the time the bird has left. False is
            // answered below as "no such hatched bird".
            var fed = await BirdStore.FeedUntil(connection, transaction, id, (services.Clock.GetUtcNow() + services.Options.FeedDuration).ToUnixTimeMilliseconds());
            await transaction.CommitAsync();
            // The cached list is dropped only after the commit; dropped earlier, it could be
            // filled again with the old satiety by a request in between. The owner is taken from
            // the freshly read row.
            if (fed && await BirdStore.Find(connection, id) is { } bird)
            {
                services.Cache.DropBirdList(bird.OwnerId);
            }

            // Turns the POST into a GET of the page, so that reloading it does not feed again.
            return fed ? Results.Redirect("/nest/bird/" + id, permanent: false, preserveMethod: false) : ApiReplies.Error(StatusCodes.Status404NotFound, "no such hatched bird");
        });
    }

    /// <summary>
    /// Gives the row for the ownership check together with the model for drawing, or null when
    /// there is no such bird. It uses a connection of its own, closed before the result is used.
    /// </summary>
    private static async Task<(Storage.Rows.BirdRow Row, BirdModel Model)?> Find(GameServerServices services, string id)
    {
        await using var connection = await services.Database.OpenAsync();
        var row = await BirdStore.Find(connection, id);
        return row is null ? null : (row, ModelMapper.ToBird(row));
    }

    /// <param name="csrf">The page session's CSRF value when the owner is signed in on the page: then it has the Feed button.</param>
    private static string Render(BirdModel bird, DateTimeOffset now, string? csrf, bool expiredLink)
    {
        var body = new StringBuilder();
        body.Append("<div class=\"bird\">");
        // An egg, or a bird without attributes, leaves the picture box empty.
        if (!bird.IsEgg && bird.Attributes is { } a)
        {
            void Layer(string? key)
            {
                if (key is not null)
                {
                    // Cuts the first seven characters, so "Assets/a/b.png" becomes "a/b.png" under
                    // the sprites folder. The key must begin with that prefix, as this is not
                    // checked.
                    body.Append("<img alt=\"\" src=\"/DovraDoruve/sprites/").Append(Encode(key["Assets/".Length..])).Append("\">");
                }
            }

            // Looks the sprite up by the trait's Display name; an empty one gives null, which
            // Layer skips.
            string? Trait(TraitType kind, AttributeModel? trait) =>
                string.IsNullOrEmpty(trait?.Display) ? null : TraitKeys.Trait(bird.BirdType, kind, trait.Display);

            // Drawn from back to front: moving a call changes which sprite covers which.
            Layer(Trait(TraitType.Background, a.Background));
            Layer(Trait(TraitType.Body, a.Body));
            Layer(string.IsNullOrEmpty(a.Cloak?.Display) ? null : TraitKeys.Cloak(a.Cloak.Display));
            Layer(Trait(TraitType.Beak, a.Beak));
            Layer(Trait(TraitType.Eyes, a.Eyes));
            Layer(Trait(TraitType.Accessory, a.Accessory));
            Layer(Trait(TraitType.Head, a.Head));
            // Wings are stored as frames; the still picture uses frame 1.
            Layer(string.IsNullOrEmpty(a.Wings?.Display) ? null : TraitKeys.WingFrame(bird.BirdType, a.Wings.Display, 1));
        }

        body.Append("</div>");
        body.Append("<h1>").Append(Encode(bird.Name)).Append("</h1>");
        body.Append("<p>").Append(bird.IsEgg ? "An egg" : "Generation " + bird.BirdType.ToString(CultureInfo.InvariantCulture))
            .Append(bird.IsMutated ? " · mutated" : "").Append(" · #").Append(bird.BirdId.ToString(CultureInfo.InvariantCulture)).Append("</p>");
        if (!bird.IsEgg)
        {
            // Days are cut to whole ones and hours and minutes are the remainder: 77.5 hours reads
            // "3d 5h 30m". In the last minute it reads "0d 0h 0m", and "Hungry" starts at exactly
            // zero.
            var left = bird.SatietyEndDate - now;
            body.Append(left > TimeSpan.Zero
                ? $"<p class=\"fed\">Fed for {(int)left.TotalDays}d {left.Hours}h {left.Minutes}m</p>"
                : "<p class=\"hungry\">Hungry</p>");
            if (csrf is not null)
            {
                body.Append("<form method=\"post\" action=\"/nest/bird/").Append(Encode(bird.Id)).Append("/feed\">")
                    .Append("<input type=\"hidden\" name=\"csrf\" value=\"").Append(Encode(csrf)).Append("\"><button type=\"submit\">Feed</button></form>");
            }
            else
            {
                // The note about a used link appears only when there is no Feed button; an owner
                // with a working session does not see it.
                body.Append("<p>").Append(expiredLink ? "This link has been used or has expired. " : "")
                    .Append("To feed this bird, open its page from the game, signed in as its owner.</p>");
            }

            body.Append("<ul>");
            // Absent traits are left out. The label is the enum member's name, so renaming a
            // member changes the page.
            foreach (var kind in ListedKinds)
            {
                var trait = BirdTraits.Get(bird.Attributes, kind);
                if (!string.IsNullOrEmpty(trait?.Display))
                {
                    body.Append("<li><b>").Append(kind.ToString()).Append(":</b> ").Append(Encode(trait.Display)).Append("</li>");
                }
            }

            body.Append("</ul>");
        }

        // Ends the float of the picture, so that the main box encloses it even when the text is
        // short.
        body.Append("<div class=\"clear\"></div>");
        return Page(bird.Name ?? "Bird", body.ToString());
    }

    /// <summary>
    /// Encodes the title but inserts the body as it is, so callers must have encoded any data in
    /// it.
    /// </summary>
    private static string Page(string title, string body) =>
        $"<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>{Encode(title)} · Dovra Birds</title><style>{Style}</style></head><body><main>{body}</main></body></html>";

    /// <summary>
    /// Also escapes quotes, which the attribute values built above depend on; null becomes empty
    /// text.
    /// </summary>
    private static string Encode(string? text) => WebUtility.HtmlEncode(text ?? "");
}
