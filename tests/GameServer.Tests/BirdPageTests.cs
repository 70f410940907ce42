/*
 * Drives the bird web page of a running test server the way a browser does, with a cookie jar and
 * redirects followed. A game session token buys a one-time code, opening the page with that code
 * leaves a page session in the cookies, and the CSRF value read from the returned HTML then goes
 * along with the feed form. One test walks that path to a fed bird. The other starts from the same
 * valid request, changes one thing per case, and expects a refusal that leaves the bird's satiety
 * as it was.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace GameServer.Tests;

public sealed partial class BirdPageTests
{
    /// <summary>A browser of the bird pages: its own cookies, following redirects.</summary>
    private static HttpClient Browser(TestServer server) =>
        new(new HttpClientHandler { CookieContainer = new CookieContainer(), UseCookies = true }) { BaseAddress = server.Host.BaseAddress };

    /// <summary>
    /// Trades a game session token for a one-time page code. A reply without data or without a
    /// "code" entry throws here, so a failed trade is not mistaken later for a page that refused
    /// its code.
    /// </summary>
    private static async Task<string> PageCode(TestServer server, string token)
    {
        var code = (await server.Client.PostRequest<Dictionary<string, string>>("v1/users/user/page-code", token, new { })).Data?["code"];
        return code ?? throw new InvalidOperationException("no page code");
    }

    private static FormUrlEncodedContent Form(string csrf) => new([new KeyValuePair<string, string>("csrf", csrf)]);

    /// <summary>
    /// Group 1 is the value inside the quotes. Without a match it reads as an empty string and does
    /// not throw, which is why the refusal test checks that it is not empty.
    /// </summary>
    [GeneratedRegex("name=\"csrf\" value=\"([^\"]+)\"")]
    private static partial Regex CsrfField();

    [Fact]
    public async Task TheBirdPageOpenedFromTheGameShowsAHungryBirdAndItsOwnersFeedButtonFeedsIt()
    {
        await using var server = await TestServer.Start();
        // Single makes this a precondition too: the demo account must hold exactly one hatched
        // bird whose satiety has run out, or the test stops here.
        var hungry = (await server.Client.GetBirds(server.DemoToken)).Data!.Single(b => !b.IsEgg && b.SatietyEndDate < DateTimeOffset.UtcNow);
        using var browser = Browser(server);

        // Opened from the game: the one-time code becomes the page's session and leaves the address.
        using var opened = await browser.GetAsync($"nest/bird/{hungry.Id}?code={Uri.EscapeDataString(await PageCode(server, server.DemoToken))}");
        // After redirects, RequestMessage is the last request sent, so this is the final address;
        // a code left in the query would show up here.
        Assert.Equal($"/nest/bird/{hungry.Id}", opened.RequestMessage!.RequestUri!.PathAndQuery);
        var page = await opened.Content.ReadAsStringAsync();
        Assert.Contains("Drowsy Tide", page, StringComparison.Ordinal);
        Assert.Contains("Hungry", page, StringComparison.Ordinal);
        Assert.Contains($"action=\"/nest/bird/{hungry.Id}/feed\"", page, StringComparison.Ordinal);
        Assert.Contains("/DovraDoruve/sprites/AddressableSprites/NewSprites/BirdGen0/body/body_WaterMan.png", page, StringComparison.Ordinal);
        var csrf = CsrfField().Match(page).Groups[1].Value;

        using var fed = await browser.PostAsync($"nest/bird/{hungry.Id}/feed", Form(csrf));
        Assert.Equal(HttpStatusCode.OK, fed.StatusCode); // followed the redirect back to the page
        Assert.Contains("Fed for 6d 23h", await fed.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        var after = (await server.Client.GetBirdById(server.DemoToken, hungry.Id!)).Data!;
        // 6.9 days is 6 days 21.6 hours, so a slow run has over an hour of slack below the 6d 23h
        // shown on the page.
        Assert.True(after.SatietyEndDate > DateTimeOffset.UtcNow.AddDays(6.9));

        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("nest/bird/0123456789abcdef01234567")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("nest/bird/<script>")).StatusCode);
        var egg = (await server.Client.GetBirds(server.DemoToken)).Data!.First(b => b.IsEgg);
        // The session and CSRF value are the ones that just fed a bird, so the 404 comes from the
        // target being an egg.
        using var eggFeed = await browser.PostAsync($"nest/bird/{egg.Id}/feed", Form(csrf));
        Assert.Equal(HttpStatusCode.NotFound, eggFeed.StatusCode);
    }

    /// <summary>
    /// Each text must equal a case label of the switch below. One that matches none would send the
    /// untouched, valid request, and the Forbidden check would fail.
    /// </summary>
    public static TheoryData<string> Refusals => new()
    {
        "no page session", "no CSRF value", "another CSRF value", "another Origin", "someone else's bird", "a page session signed out", "a code used twice",
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task FeedingNeedsTheOwnersPageSessionItsCsrfValueAndThePagesOrigin(string change)
    {
        await using var server = await TestServer.Start();
        var bird = (await server.Client.GetBirds(server.DemoToken)).Data!.First(b => !b.IsEgg);
        var (_, strangerToken) = await server.NewPlayer();
        var strangersBird = (await server.Client.GetBirds(strangerToken)).Data!.Single();
        using var browser = Browser(server);
        // A session of its own, apart from server.DemoToken: one case signs it out, while the
        // satiety checks go on reading with DemoToken.
        var token = (await server.SignIn(TestServer.DemoKey)).Token;
        var code = await PageCode(server, token);
        var page = await browser.GetStringAsync($"nest/bird/{bird.Id}?code={Uri.EscapeDataString(code)}");
        var csrf = CsrfField().Match(page).Groups[1].Value;
        Assert.NotEmpty(csrf);
        var target = bird.Id;
        // Complete and valid as built; each case below spoils a single part, so a refusal can be
        // put down to that part.
        using var request = new HttpRequestMessage(HttpMethod.Post, $"nest/bird/{bird.Id}/feed") { Content = Form(csrf) };
        var client = browser;
        // A second browser with an empty cookie jar, so it has no page session.
        using var stranger = Browser(server);
        switch (change)
        {
            case "no page session":
                client = stranger;
                break;
            case "no CSRF value":
                request.Content = new FormUrlEncodedContent([]);
                break;
            case "another CSRF value":
                // Keeps the length and all but the last two characters, so a comparison of only
                // the length or the beginning would let it through.
                request.Content = Form(csrf[..^2] + "xx");
                break;
            case "another Origin":
                request.Headers.Add("Origin", "https://evil.example");
                break;
            case "someone else's bird":
                // Moving target as well makes the before and after readings follow the stranger's
                // bird, the one this request would feed.
                target = strangersBird.Id;
                request.RequestUri = new Uri($"nest/bird/{target}/feed", UriKind.Relative);
                break;
            case "a page session signed out":
                // Ends the game session after the page was opened: the page session made from it
                // has to stop working too, though its cookie is still in the browser.
                await server.Client.PostSignOut(token);
                break;
            case "a code used twice":
                client = stranger;
                // The first browser has already spent this code. GetStringAsync throws on an error
                // status, so the page must still load, with the notice and without a form.
                var again = await stranger.GetStringAsync($"nest/bird/{bird.Id}?code={Uri.EscapeDataString(code)}");
                Assert.Contains("This link has been used or has expired.", again, StringComparison.Ordinal);
                Assert.DoesNotContain("name=\"csrf\"", again, StringComparison.Ordinal);
                break;
        }

        // Read after the switch, because a case may have changed target, and before sending, so
        // that the comparison below shows whether the refused request still fed the bird.
        var before = (await server.Client.GetBirdById(server.DemoToken, target!)).Data!.SatietyEndDate;
        using var reply = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.Forbidden, reply.StatusCode);
        Assert.Equal(before, (await server.Client.GetBirdById(server.DemoToken, target!)).Data!.SatietyEndDate);

        // A page nobody opened from the game shows the bird, without a Feed button.
        var plain = await stranger.GetStringAsync($"nest/bird/{bird.Id}");
        Assert.DoesNotContain("<form", plain, StringComparison.Ordinal);
        Assert.Contains("open its page from the game", plain, StringComparison.Ordinal);
    }
}
