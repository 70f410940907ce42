using Game.Server;

namespace Game.Tests.Menu;

/// <summary>
/// The HTTP client a test client talks to instead of a game server: each GET is answered by the route whose path
/// (after the host, query included or not) matches, with the JSON body the route builds; anything else is a 404.
/// Keeps every URL and signature it was asked with.
/// </summary>
internal sealed class FixtureHttp : IHttpGetClient
{
    private readonly List<(string Path, Func<string, (int Status, string Body)> Answer)> _routes = [];

    public List<(string Url, string? Signature)> Requests { get; } = [];

    /// <summary>Answers GETs whose path (without the query) ends with <paramref name="pathEnd"/>.</summary>
    public FixtureHttp On(string pathEnd, string body, int status = 200) => On(pathEnd, _ => (status, body));

    public FixtureHttp On(string pathEnd, Func<string, (int Status, string Body)> answer)
    {
        _routes.Insert(0, (pathEnd, answer));
        return this;
    }

    public IHttpGetRequest CreateGet(string url) => new Request(this, url);

    /// <summary>POSTs are answered by the same routes (the sign-in exchange); the body is kept with the request.</summary>
    public IHttpGetRequest CreatePost(string url, string jsonBody) => new Request(this, url) { Body = jsonBody };

    public List<string> PostBodies { get; } = [];

    private (int Status, string Body) Answer(string url)
    {
        var path = new Uri(url).AbsolutePath;
        foreach (var (end, answer) in _routes)
        {
            if (path.EndsWith(end, StringComparison.Ordinal))
            {
                return answer(url);
            }
        }

        return (404, "{}");
    }

    private sealed class Request(FixtureHttp owner, string url) : IHttpGetRequest
    {
        private (int Status, string Body) _reply;
        private string? _signature;

        public string? Body { get; init; }

        public bool IsSuccess => _reply.Status is >= 200 and < 300;

        public long StatusCode => _reply.Status;

        public string? Error => IsSuccess ? string.Empty : "HTTP " + _reply.Status;

        public void SetRequestHeader(string name, string value)
        {
            if (name == "signature")
            {
                _signature = value;
            }
        }

        public async Task SendAsync(CancellationToken cancellationToken = default)
        {
            // A real reply arrives later than the request: continue on a later frame.
            await Task.Yield();
            owner.Requests.Add((url, _signature));
            if (Body is not null)
            {
                owner.PostBodies.Add(Body);
            }

            _reply = owner.Answer(url);
        }

        public Task<string> ReadTextAsync(CancellationToken cancellationToken = default) => Task.FromResult(_reply.Body);

        public void Dispose()
        {
        }
    }
}
