namespace Utils;

/// <summary>One GET over <see cref="HttpClient"/>; the body is read only when asked for.</summary>
internal sealed class HttpClientGetRequest : IHttpGetRequest
{
    private readonly HttpClient _client;
    private readonly HttpRequestMessage _message;
    private HttpResponseMessage? _response;

    public HttpClientGetRequest(HttpClient client, string url)
    {
        _client = client;
        _message = new HttpRequestMessage(HttpMethod.Get, url);
    }

    public bool IsSuccess { get; private set; }

    public long StatusCode { get; private set; }

    public string? Error { get; private set; }

    public void SetRequestHeader(string name, string value)
    {
        _message.Headers.Remove(name);
        _message.Headers.TryAddWithoutValidation(name, value);
    }

    public async Task SendAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            _response = await _client.SendAsync(_message, HttpCompletionOption.ResponseHeadersRead, cancellationToken);
            StatusCode = (long)_response.StatusCode;
            IsSuccess = _response.IsSuccessStatusCode;
            Error = IsSuccess ? null : $"HTTP/{_response.Version} {StatusCode} {_response.ReasonPhrase}";
        }
        catch (HttpRequestException e)
        {
            Fail(e.Message);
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

        return await _response.Content.ReadAsStringAsync(cancellationToken);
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
