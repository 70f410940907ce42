namespace Game.Server;

/// <summary>
/// HTTP GET as the game-server transport needs it: one request object per call, headers,
/// send, then the body only when asked for.
/// </summary>
public interface IHttpGetClient
{
    IHttpGetRequest CreateGet(string url);
}
