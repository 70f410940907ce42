namespace Game.Server;

/// <summary>
/// <see cref="IHttpGetClient"/> over <see cref="HttpClient"/>. The body is fetched lazily: a reply
/// whose status is not a success is released without its body being read.
/// </summary>
public sealed class HttpClientGetClient : IHttpGetClient, IDisposable
{
    private readonly HttpClient _client;
    private readonly bool _ownsClient;

    /// <summary>A client of its own whose reads time out and are tried again as <paramref name="resilience"/> says
    /// (the defaults when null).</summary>
    public HttpClientGetClient(ReadResilience? resilience = null)
        : this(new HttpClient((resilience ?? new ReadResilience()).Handler(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.All })), ownsClient: true)
    {
    }

    public HttpClientGetClient(HttpClient client, bool ownsClient = false)
    {
        _client = client;
        _ownsClient = ownsClient;
        // The resilience handler's time-outs end a read; HttpClient's own would cut its retries short.
        if (ownsClient)
        {
            _client.Timeout = Timeout.InfiniteTimeSpan;
        }
    }

    /// <summary>The largest reply body read, in bytes; a longer one fails the request as unreadable.</summary>
    public long MaxResponseBytes { get; init; } = 16L * 1024 * 1024;

    public IHttpGetRequest CreateGet(string url)
    {
        return new HttpClientGetRequest(_client, url, MaxResponseBytes);
    }

    public IHttpGetRequest CreatePost(string url, string jsonBody) => new HttpClientGetRequest(_client, url, MaxResponseBytes, jsonBody);

    public void Dispose()
    {
        if (_ownsClient)
        {
            _client.Dispose();
        }
    }
}
