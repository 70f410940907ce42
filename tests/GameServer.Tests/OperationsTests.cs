/*
 * Covers health, request logging, rate limits and forwarded client addresses, with each test
 * starting its own TestServer and changing only the options it needs. Log output reaches the tests
 * through LinesLogger, which writes into a queue the test holds. The limit tests send short bursts
 * and ask only that some request is refused, because allowances refill with time and an exact
 * count would depend on the machine's speed.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace GameServer.Tests;

public sealed class OperationsTests
{
    [Fact]
    public async Task HealthAnswersAndRequestLogsNeverHoldTheSignature()
    {
        // The server logs from its own threads while the test reads, hence a concurrent queue.
        var lines = new ConcurrentQueue<string>();
        // Sampling of 1 logs each request; with a sparser rate the line looked for below could be
        // missing.
        await using var server = await TestServer.Start(o => o with { MinimumLogLevel = LogLevel.Information, ExtraLog = new LinesLogger(lines), RequestLogSampleEvery = 1 });
        using var health = JsonDocument.Parse(await server.Http.GetStringAsync("health"));
        Assert.Equal("ok", health.RootElement.GetProperty("status").GetString());

        Assert.True((await server.Client.GetBirds(server.DemoToken)).IsSuccess);
        // Carries the token in the query string and, cut to 60 characters, in the header, so a log
        // line copying either would give it away.
        using var bad = new HttpRequestMessage(HttpMethod.Get, "api/v1/goggles?signature=" + server.DemoToken);
        bad.Headers.Add("signature", server.DemoToken[..60]);
        using var _ = await server.Http.SendAsync(bad);

        Assert.Contains(lines, l => l.Contains("GET /api/v1/birds 200", StringComparison.Ordinal));
        // Searches for characters 2 to 39 only, a piece found in both the full token and the cut
        // one, so a shortened leak is caught too.
        Assert.DoesNotContain(lines, l => l.Contains(server.DemoToken[2..40], StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task RequestsOverTheAddressOrWalletLimitGet429AndTheServerKeepsServing()
    {
        await using var server = await TestServer.Start(o => o with { Limits = new RequestLimits { PerAddressPerSecond = 5 } });
        // Thirty requests at once against 5 per second: some must pass and some must be refused.
        var codes = await Task.WhenAll(Enumerable.Range(0, 30).Select(async _ =>
        {
            using var reply = await server.Http.GetAsync("api/v1/configuration");
            return reply.StatusCode;
        }));
        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
        Assert.Contains(HttpStatusCode.OK, codes);
        var content = await Task.WhenAll(Enumerable.Range(0, 30).Select(async _ =>
        {
            using var reply = await server.Http.GetAsync("DovraDoruve/versions.json");
            return reply.StatusCode;
        }));
        Assert.All(content, c => Assert.Equal(HttpStatusCode.OK, c)); // content files are not limited

        await using var perWallet = await TestServer.Start(o => o with { Limits = new RequestLimits { PerWalletPerSecond = 3 } });
        var results = new List<bool>();
        for (var i = 0; i < 12; i++)
        {
            results.Add((await perWallet.Client.GetGoggles(perWallet.DemoToken)).IsSuccess);
        }

        Assert.Contains(false, results);
        // Sent from the same address just after the demo wallet was refused, so its success shows
        // that the refusal was tied to the wallet.
        var (_, other) = await perWallet.NewPlayer();
        Assert.True((await perWallet.Client.GetAuth(other)).IsSuccess); // another wallet has its own allowance
        // Slightly over a second, so that the allowance per second has refilled.
        await Task.Delay(1100);
        Assert.True((await perWallet.Client.GetGoggles(perWallet.DemoToken)).IsSuccess);
    }

    [Fact]
    public async Task RequestLinesAreSampled()
    {
        var lines = new ConcurrentQueue<string>();
        await using var server = await TestServer.Start(o => o with { MinimumLogLevel = LogLevel.Information, ExtraLog = new LinesLogger(lines) });
        for (var i = 0; i < 1000; i++)
        {
            // Half the requests succeed and half hit a missing page, so both outcomes take part in
            // the sampling.
            using var reply = await server.Http.GetAsync(i % 2 == 0 ? "api/v1/configuration" : "no/such/page");
        }

        var written = lines.Count(l => l.Contains(" /api/v1/configuration 200 ", StringComparison.Ordinal) || l.Contains(" /no/such/page 404 ", StringComparison.Ordinal));
        // One in N of 1000 consecutive requests gives the whole quotient or one more, depending on
        // where the count stands at the start: with N = 300 that is 3 or 4.
        Assert.InRange(written, 1000 / server.Host.Services.Options.RequestLogSampleEvery, (1000 / server.Host.Services.Options.RequestLogSampleEvery) + 1);
    }

    [Fact]
    public async Task TheClientAddressComesFromForwardedForOnlyThroughATrustedProxy()
    {
        // 127.0.0.1 is the trusted proxy; its forwarded clients get a bucket each, anything else it says of itself is ignored.
        await using var server = await TestServer.Start(o => o with
        {
            TrustedProxies = Operations.Proxies.Parse("127.0.0.1"),
            Limits = o.Limits with { PerAddressPerSecond = 2 },
        });
        // All requests come from the same peer, so only the header can tell the clients apart.
        async Task<HttpStatusCode> Get(string? forwardedFor)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "api/v1/configuration");
            if (forwardedFor is not null)
            {
                request.Headers.Add("X-Forwarded-For", forwardedFor);
            }

            using var reply = await server.Http.SendAsync(request);
            return reply.StatusCode;
        }

        var first = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
        {
            first.Add(await Get("203.0.113.7"));
        }

        Assert.Contains(HttpStatusCode.TooManyRequests, first);
        Assert.Equal(HttpStatusCode.OK, await Get("203.0.113.8"));                    // another client behind the proxy
        var network = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
        {
            // Six different addresses that share their first 64 bits; they run into the limit
            // together.
            network.Add(await Get("2001:db8:1:2::" + (i + 5)));
        }

        Assert.Contains(HttpStatusCode.TooManyRequests, network);                    // one IPv6 network is one client

        // The proxy saw 203.0.113.7: its bucket, emptied again just now (the loops above take long enough on a busy
        // machine for it to refill).
        for (var i = 0; i < 10 && await Get("203.0.113.7") != HttpStatusCode.TooManyRequests; i++)
        {
        }

        // The last entry is the one the proxy added, the first is only what the client claimed.
        // Picking the first would use a fresh bucket and answer 200.
        Assert.Equal(HttpStatusCode.TooManyRequests, await Get("198.51.100.1, 203.0.113.7"));

        await using var untrusting = await TestServer.Start(o => o with { Limits = o.Limits with { PerAddressPerSecond = 2 } });
        var statuses = new List<HttpStatusCode>();
        // Each request claims another address, yet all count against the one peer, so the limit of
        // 2 is reached.
        for (var i = 0; i < 6; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "api/v1/configuration");
            request.Headers.Add("X-Forwarded-For", "192.0.2." + i);
            using var reply = await untrusting.Http.SendAsync(request);
            statuses.Add(reply.StatusCode);
        }

        Assert.Contains(HttpStatusCode.TooManyRequests, statuses); // a header from a peer not trusted changes nothing
    }

    private sealed class LinesLogger(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        /// <summary>
        /// The same instance serves all categories, so their lines end up in one queue.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception text is appended so that searches of the queue cover it as well; a null
        /// exception adds only a space.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + " " + exception);

        public void Dispose()
        {
        }
    }
}
