namespace Engine.Net;

/// <summary>HTTP GET for game code. Never throws for a failed request: the result carries the status and error.</summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _client;
    private readonly bool _ownsClient;

    public HttpService(HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _client.Timeout = timeout ?? TimeSpan.FromSeconds(30);
        _ownsClient = true;
    }

    /// <summary>The largest reply body read, in bytes (larger replies fail).</summary>
    public long MaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    public async Task<HttpResult> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancellationToken = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return new HttpResult(0, null, $"Not an http(s) URL: '{url}'.");
        }

        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (headers is not null)
            {
                foreach (var (k, v) in headers)
                {
                    if (!request.Headers.TryAddWithoutValidation(k, v))
                    {
                        return new HttpResult(0, null, $"Bad request header '{k}'.");
                    }
                }
            }

            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > MaxResponseBytes)
            {
                return new HttpResult((long)response.StatusCode, null, "The reply is too large.");
            }

            var text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            var status = (long)response.StatusCode;
            return response.IsSuccessStatusCode
                ? new HttpResult(status, text, null)
                : new HttpResult(status, text, $"HTTP {status} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return new HttpResult(0, null, "The request timed out.");
        }
        catch (OperationCanceledException)
        {
            return new HttpResult(0, null, "The request was cancelled.");
        }
        catch (HttpRequestException ex)
        {
            return new HttpResult(ex.StatusCode is { } s ? (long)s : 0, null, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.Text.DecoderFallbackException)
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
