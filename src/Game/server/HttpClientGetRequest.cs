/*
 * Carries one HTTP exchange: the constructor builds the message, SendAsync obtains status and
 * headers, and ReadTextAsync then pulls the body. SendAsync turns transport failures into
 * IsSuccess, StatusCode and Error, whereas ReadTextAsync throws. An instance serves a single send,
 * because HttpClient refuses to send the same message twice.
 */
using System.Text;

namespace Game.Server;

/// <summary>One GET (or JSON POST) over <see cref="HttpClient"/>; the body is read only when asked for, and only up
/// to a size limit (a longer reply fails as unreadable).</summary>
internal sealed class HttpClientGetRequest : IHttpGetRequest
{
    private readonly HttpClient _client;
    private readonly HttpRequestMessage _message;
    private readonly long _maxBytes;
    private HttpResponseMessage? _response;

    public HttpClientGetRequest(HttpClient client, string url, long maxBytes, string? jsonBody = null)
    {
        _client = client;
        _maxBytes = maxBytes;
        _message = new HttpRequestMessage(jsonBody is null ? HttpMethod.Get : HttpMethod.Post, url);
        if (jsonBody is not null)
        {
            _message.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
        }
    }

    public bool IsSuccess { get; private set; }

    public long StatusCode { get; private set; }

    public string? Error { get; private set; }

    public void SetRequestHeader(string name, string value)
    {
        // Removing first makes a repeated call replace the value; adding alone would append a
        // second one.
        _message.Headers.Remove(name);
        _message.Headers.TryAddWithoutValidation(name, value);
    }

    public async Task SendAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            // Without ResponseHeadersRead, HttpClient would buffer the body here, before
            // ReadTextAsync could apply its limit.
            _response = await _client.SendAsync(_message, HttpCompletionOption.ResponseHeadersRead, cancellationToken);
            StatusCode = (long)_response.StatusCode;
            IsSuccess = _response.IsSuccessStatusCode;
            Error = IsSuccess ? null : $"HTTP/{_response.Version} {StatusCode} {_response.ReasonPhrase}";
        }
        catch (HttpRequestException e)
        {
            Fail(ReadResilience.Describe(e));
        }
        catch (Polly.Timeout.TimeoutRejectedException e)
        {
            Fail(ReadResilience.Describe(e));
        }
        catch (TaskCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            Fail(e.Message);
        }
        catch (InvalidOperationException e)
        {
            Fail(e.Message);
        }
    }

    public async Task<string> ReadTextAsync(CancellationToken cancellationToken = default)
    {
        if (_response is null)
        {
            throw new InvalidOperationException("The request has not been sent.");
        }

        // ContentLength is null when no length is announced, which makes this comparison false and
        // leaves the limit to the loop below.
        if (_response.Content.Headers.ContentLength > _maxBytes)
        {
            throw new InvalidDataException($"The reply announces {_response.Content.Headers.ContentLength} bytes; at most {_maxBytes} are read.");
        }

        await using var body = await _response.Content.ReadAsStreamAsync(cancellationToken);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, cancellationToken)) > 0)
        {
            // Checked before writing, so the buffer never outgrows the limit: with 16777216,
            // exactly that many bytes pass and one more throws.
            if (buffer.Length + read > _maxBytes)
            {
                throw new InvalidDataException($"The reply is longer than {_maxBytes} bytes.");
            }

            buffer.Write(chunk, 0, read);
        }

        // GetBuffer avoids a copy but may have unused space at its end, hence the explicit length.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public void Dispose()
    {
        _response?.Dispose();
        _message.Dispose();
    }

    private void Fail(string error)
    {
        IsSuccess = false;
        StatusCode = 0;
        Error = error;
    }
}
