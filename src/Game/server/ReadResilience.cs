using System.Net;
using Microsoft.Extensions.Http.Resilience;
using Polly;
using Polly.Timeout;

namespace Game.Server;

/// <summary>
/// How long a read from the game server may take and how often it is tried again: each attempt has
/// <see cref="AttemptTimeout"/>, a failure that may pass (no connection, a time-out, 408, 5xx; not a rate limit's 429) is tried again
/// up to <see cref="Retries"/> times after a growing, jittered pause from <see cref="FirstDelay"/>, and the whole read
/// ends after <see cref="TotalTimeout"/>. Only reads (GET) go through it: trying one again changes nothing.
/// </summary>
public sealed record ReadResilience
{
    public TimeSpan AttemptTimeout { get; init; } = TimeSpan.FromSeconds(8);

    public int Retries { get; init; } = 2;

    public TimeSpan FirstDelay { get; init; } = TimeSpan.FromMilliseconds(400);

    public TimeSpan TotalTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>A handler that sends through <paramref name="inner"/> with these time-outs and retries.</summary>
    public DelegatingHandler Handler(HttpMessageHandler inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        var pipeline = new ResiliencePipelineBuilder<HttpResponseMessage>()
            .AddTimeout(new HttpTimeoutStrategyOptions { Timeout = TotalTimeout, Name = "read total" })
            .AddRetry(new HttpRetryStrategyOptions
            {
                MaxRetryAttempts = Retries,
                Delay = FirstDelay,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                // The server's Retry-After could hold a player for minutes; the backoff's pauses are short.
                ShouldRetryAfterHeader = false,
                // A rate limit (429) is the server asking this player to slow down: trying again at once defeats it.
                ShouldHandle = args => ValueTask.FromResult(HttpClientResiliencePredicates.IsTransient(args.Outcome)
                    && args.Outcome.Result?.StatusCode != HttpStatusCode.TooManyRequests),
            })
            .AddTimeout(new HttpTimeoutStrategyOptions { Timeout = AttemptTimeout, Name = "read attempt" })
            .Build();
        return new ResilienceHandler(pipeline) { InnerHandler = inner };
    }

    /// <summary>The words for a read that failed on the way (not an answer of the server).</summary>
    public static string Describe(Exception exception) => exception switch
    {
        TimeoutRejectedException timeout => $"no answer within {timeout.Timeout.TotalSeconds:0.#} s",
        HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } => "the connection was refused or the host cannot be reached",
        HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } => "the server's name cannot be resolved",
        HttpRequestException { StatusCode: HttpStatusCode status } => $"HTTP {(int)status}",
        _ => exception.Message,
    };
}
