namespace Utils;

/// <summary>
/// <see cref="IHttpGetClient"/> over <see cref="HttpClient"/>. The body is fetched lazily: a reply
/// whose status is not a success is released without its body being read.
/// </summary>
public sealed class HttpClientGetClient : IHttpGetClient, IDisposable
{
    private readonly HttpClient _client;
    private readonly bool _ownsClient;

    public HttpClientGetClient()
        : this(new HttpClient(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.All }), ownsClient: true)
    {
    }

    public HttpClientGetClient(HttpClient client, bool ownsClient = false)
    {
        _client = client;
        _ownsClient = ownsClient;
        // Requests last as long as the connection does; no time-out of our own.
        if (ownsClient)
        {
            _client.Timeout = Timeout.InfiniteTimeSpan;
        }
    }

    public IHttpGetRequest CreateGet(string url)
    {
        return new Request(_client, url);
    }

    public void Dispose()
    {
        if (_ownsClient)
        {
            _client.Dispose();
        }
    }

    private sealed class Request : IHttpGetRequest
    {
        private readonly HttpClient _client;
        private readonly HttpRequestMessage _message;
        private HttpResponseMessage? _response;

        public Request(HttpClient client, string url)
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
}
