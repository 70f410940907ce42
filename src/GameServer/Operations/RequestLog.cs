using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace GameServer.Operations;

/// <summary>
/// One structured line per request: method, path (no query string), status, duration and client address.
/// Headers are never written, so the "signature" credential never reaches the log.
/// </summary>
public sealed class RequestLog
{
    private readonly RequestDelegate _next;
    private readonly ILogger _log;

    public RequestLog(RequestDelegate next, ILoggerFactory logging)
    {
        _next = next;
        _log = logging.CreateLogger("GameServer.Requests");
    }

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await _next(context);
        }
        finally
        {
            if (_log.IsEnabled(LogLevel.Information))
            {
                _log.LogInformation(
                    "{Method} {Path} {Status} {Milliseconds:F1} ms {Remote}",
                    context.Request.Method,
                    context.Request.Path.Value,
                    context.Response.StatusCode,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                    context.Connection.RemoteIpAddress);
            }
        }
    }
}
