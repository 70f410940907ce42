using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace GameServer.Operations;

/// <summary>
/// Request lines, sampled: every server error (at most <see cref="MaxErrorLinesPerSecond"/> a second), one in
/// <see cref="SampleEvery"/> of the other requests, and a summary per <see cref="SummaryInterval"/> with the counts
/// of all of them, so that a flood of requests does not become a flood of log. A line holds the method, path (no
/// query string), status, duration and client address; headers are never written, so the "signature" credential
/// never reaches the log.
/// </summary>
public sealed class RequestLog
{
    public const int MaxErrorLinesPerSecond = 10;

    public static readonly TimeSpan SummaryInterval = TimeSpan.FromSeconds(60);

    private readonly RequestDelegate _next;
    private readonly ILogger _log;
    private readonly long _sampleEvery;
    private long _requests;
    private long _clientErrors;
    private long _serverErrors;
    private long _errorSecond;
    private long _errorLines;
    private long _summaryAt = Stopwatch.GetTimestamp();

    public RequestLog(RequestDelegate next, ILoggerFactory logging, GameServerServices services)
    {
        ArgumentNullException.ThrowIfNull(logging);
        ArgumentNullException.ThrowIfNull(services);
        _next = next;
        _log = logging.CreateLogger("GameServer.Requests");
        _sampleEvery = Math.Max(1, services.Options.RequestLogSampleEvery);
    }

    public long SampleEvery => _sampleEvery;

    public async Task InvokeAsync(HttpContext context)
    {
        if (!_log.IsEnabled(LogLevel.Information))
        {
            await _next(context);
            return;
        }

        var started = Stopwatch.GetTimestamp();
        try
        {
            await _next(context);
        }
        finally
        {
            var status = context.Response.StatusCode;
            var count = Interlocked.Increment(ref _requests);
            bool write;
            if (status >= 500)
            {
                Interlocked.Increment(ref _serverErrors);
                write = ErrorLineAllowed(started);
            }
            else
            {
                if (status >= 400)
                {
                    Interlocked.Increment(ref _clientErrors);
                }

                write = _sampleEvery == 1 || count % _sampleEvery == 1;
            }

            if (write)
            {
                _log.LogInformation(
                    "{Method} {Path} {Status} {Milliseconds:F1} ms {Remote}",
                    context.Request.Method,
                    context.Request.Path.Value,
                    status,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                    context.Connection.RemoteIpAddress);
            }

            Summarise(started);
        }
    }

    private bool ErrorLineAllowed(long now)
    {
        var second = now / Stopwatch.Frequency;
        if (Interlocked.Exchange(ref _errorSecond, second) != second)
        {
            Interlocked.Exchange(ref _errorLines, 0);
        }

        return Interlocked.Increment(ref _errorLines) <= MaxErrorLinesPerSecond;
    }

    private void Summarise(long now)
    {
        var last = Interlocked.Read(ref _summaryAt);
        if (Stopwatch.GetElapsedTime(last, now) < SummaryInterval || Interlocked.CompareExchange(ref _summaryAt, now, last) != last)
        {
            return;
        }

        _log.LogInformation(
            "{Requests} requests in the last {Seconds:F0} s ({ClientErrors} client errors, {ServerErrors} server errors); one in {Every} written",
            Interlocked.Exchange(ref _requests, 0),
            Stopwatch.GetElapsedTime(last, now).TotalSeconds,
            Interlocked.Exchange(ref _clientErrors, 0),
            Interlocked.Exchange(ref _serverErrors, 0),
            _sampleEvery);
    }
}
