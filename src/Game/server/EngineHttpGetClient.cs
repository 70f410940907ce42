using Engine.Net;

namespace Game.Server;

/// <summary>
/// <see cref="IHttpGetClient"/> over the engine's HTTP service, for hosts that route all traffic
/// through it. The engine reads every body (also of failed replies, which the transport then
/// ignores) and applies its own time-out; the default transport (<see cref="HttpClientGetClient"/>)
/// does neither.
/// </summary>
public sealed class EngineHttpGetClient(HttpService http) : IHttpGetClient
{
    public IHttpGetRequest CreateGet(string url) => new EngineHttpGetRequest(http, url);

    public IHttpGetRequest CreatePost(string url, string jsonBody) => new EngineHttpGetRequest(http, url, jsonBody);
}
