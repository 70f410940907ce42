/*
 * Sends GET and POST requests through one shared HttpClient and turns replies and the caught
 * failures into an HttpResult. Both public methods funnel into SendAsync, which checks the URL,
 * builds the request, reads the reply as text and maps exceptions to error messages. Status 0
 * marks a request that ended without a usable reply.
 */
namespace Engine.Net;

/// <summary>
/// HTTP for game code. Never throws for a failed request: the result carries the status and error.
/// Requests last as long as <see cref="HttpClient"/>'s time-out allows (100 s unless set).
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _client;
    private readonly bool _ownsClient;

    public HttpService(HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        // A supplied handler is not disposed with the client, so it stays the caller's to dispose
        // and can serve several services.
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        if (timeout is { } t)
        {
            // Has to be set here, since HttpClient refuses a new time-out once it has sent a
            // request.
            _client.Timeout = t;
        }

        _ownsClient = true;
    }

    /// <summary>The largest reply body read, in bytes (larger replies fail).</summary>
    public long MaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    public Task<HttpResult> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancellationToken = default)
        => SendAsync(HttpMethod.Get, url, null, null, headers, cancellationToken);

    /// <summary>POSTs <paramref name="body"/> (UTF-8) with the given content type.</summary>
    public Task<HttpResult> PostAsync(string url, string body, string contentType = "application/json", IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancellationToken = default)
        => SendAsync(HttpMethod.Post, url, body ?? string.Empty, contentType, headers, cancellationToken);

    private async Task<HttpResult> SendAsync(HttpMethod method, string url, string? body, string? contentType, IReadOnlyDictionary<string, string>? headers, CancellationToken cancellationToken)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return new HttpResult(0, null, $"Not an http(s) URL: '{url}'.");
        }

        try
        {
            using var request = new HttpRequestMessage(method, uri);
            if (body is not null)
            {
                request.Content = new StringContent(body, System.Text.Encoding.UTF8, contentType ?? "application/json");
            }

            if (headers is not null)
            {
                foreach (var (k, v) in headers)
                {
                    // Content headers such as Content-Type are refused by this collection, so
                    // passing one ends the call before anything is sent; PostAsync takes the
                    // content type as its own argument.
                    if (!request.Headers.TryAddWithoutValidation(k, v))
                    {
                        return new HttpResult(0, null, $"Bad request header '{k}'.");
                    }
                }
            }

            // Returns once the headers are in, which lets the length check below run before the
            // body is downloaded.
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > MaxResponseBytes)
            {
                // The real status is kept, so a 200 can come back here with IsSuccess false
                // because Error is set.
                return new HttpResult((long)response.StatusCode, null, "The reply is too large.");
            }

            var text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            var status = (long)response.StatusCode;
            // Error replies keep their body: a 404 carries its text along with an error like "HTTP
            // 404 Not Found".
            return response.IsSuccessStatusCode
                ? new HttpResult(status, text, null)
                : new HttpResult(status, text, $"HTTP {status} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // HttpClient reports its time-out as a cancellation too; the caller's token not being
            // cancelled tells the two apart.
            return new HttpResult(0, null, "The request timed out.");
        }
        catch (OperationCanceledException)
        {
            return new HttpResult(0, null, "The request was cancelled.");
        }
        catch (HttpRequestException ex)
        {
            // Without a status from the exception the result gets 0, which IsNetworkError reports
            // as true.
            return new HttpResult(ex.StatusCode is { } s ? (long)s : 0, null, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.Text.DecoderFallbackException or FormatException or ArgumentException)
        {
            return new HttpResult(0, null, ex.Message);
        }
    }

    public void Dispose()
    {
        if (_ownsClient)
        {
            _client.Dispose();
        }
    }
}
