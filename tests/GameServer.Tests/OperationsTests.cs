/*
 * Checks how the server behaves in operation: its health answer, what its request log holds, and
 * its limits per address and per wallet. The log test collects the lines in a queue through
 * LinesLogger and searches them after the requests. The limit test uses two servers, so that each
 * limit is tried with its own options.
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
        var lines = new ConcurrentQueue<string>();
        await using var server = await TestServer.Start(o => o with { MinimumLogLevel = LogLevel.Information, ExtraLog = new LinesLogger(lines) });
        using var health = JsonDocument.Parse(await server.Http.GetStringAsync("health"));
        Assert.Equal("ok", health.RootElement.GetProperty("status").GetString());

        Assert.True((await server.Client.GetBirds(TestServer.DemoSignature)).IsSuccess);
        // The signature is sent whole in the query and cut to 60 characters in the header, so the
        // log is checked for both places.
        using var bad = new HttpRequestMessage(HttpMethod.Get, "api/v1/goggles?signature=" + TestServer.DemoSignature);
        bad.Headers.Add("signature", TestServer.DemoSignature[..60]);
        using var _ = await server.Http.SendAsync(bad);

        Assert.Contains(lines, l => l.Contains("GET /api/v1/birds 200", StringComparison.Ordinal));
        // The piece from index 2 to 39 occurs in the whole signature and in the cut one, so a
        // single search finds either, in any letter case.
        Assert.DoesNotContain(lines, l => l.Contains(TestServer.DemoSignature[2..40], StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task RequestsOverTheAddressOrWalletLimitGet429AndTheServerKeepsServing()
    {
        await using var server = await TestServer.Start(o => o with { Limits = new RequestLimits { PerAddressPerSecond = 5 } });
        // Thirty requests at once stand against 5 per second. How many pass depends on timing, so
        // only one of each status is required.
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
        // These calls run one after another, and 12 of them must go over 3 per second at least
        // once.
        for (var i = 0; i < 12; i++)
        {
            results.Add((await perWallet.Client.GetGoggles(TestServer.DemoSignature)).IsSuccess);
        }

        Assert.Contains(false, results);
        var (_, other) = TestServer.NewWallet();
        Assert.True((await perWallet.Client.GetAuth(other)).IsSuccess); // another wallet has its own allowance
        // Waiting a little over one second gives the wallet its allowance back.
        await Task.Delay(1100);
        Assert.True((await perWallet.Client.GetGoggles(TestServer.DemoSignature)).IsSuccess);
    }

    /// <summary>
    /// Acts as provider and logger in one, so the lines of all categories land in the same queue.
    /// The queue is concurrent because requests may log from several threads.
    /// </summary>
    private sealed class LinesLogger(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception text is added to the line, so the search for the signature covers it too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + " " + exception);

        public void Dispose()
        {
        }
    }
}
