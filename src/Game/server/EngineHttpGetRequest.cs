/*
 * Collects headers, sends them once through the shared HttpService, and keeps the finished
 * HttpResult, from which the outcome and body are then read.
 */
using Engine.Net;

namespace Game.Server;

/// <summary>One GET (or, with a body, one JSON POST) through the engine's HTTP service.</summary>
internal sealed class EngineHttpGetRequest(HttpService http, string url, string? jsonBody = null) : IHttpGetRequest
{
    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private HttpResult? _result;

    public bool IsSuccess => _result?.IsSuccess ?? false;

    /// <summary>
    /// Stays 0 until SendAsync has stored a result.
    /// </summary>
    public long StatusCode => _result?.StatusCode ?? 0;

    public string? Error => _result?.Error;

    /// <summary>
    /// Setting a name again, in any letter case, replaces its value.
    /// </summary>
    public void SetRequestHeader(string name, string value) => _headers[name] = value;

    public async Task SendAsync(CancellationToken cancellationToken = default)
    {
        _result = jsonBody is null
            ? await http.GetAsync(url, _headers, cancellationToken)
            : await http.PostAsync(url, jsonBody, "application/json", _headers, cancellationToken);
    }

    /// <summary>
    /// The body is already in memory, so the token goes unused; calling before SendAsync throws at
    /// once.
    /// </summary>
    public Task<string> ReadTextAsync(CancellationToken cancellationToken = default) =>
        _result is null
            ? throw new InvalidOperationException("The request has not been sent.")
            : Task.FromResult(_result.Text ?? string.Empty);

    public void Dispose()
    {
    }
}
