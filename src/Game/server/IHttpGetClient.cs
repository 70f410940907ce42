namespace Game.Server;

/// <summary>
/// HTTP as the game-server transport needs it: one request object per call, headers, send, then
/// the body only when asked for. Reads are GETs; the sign-in exchange POSTs a JSON body.
/// </summary>
public interface IHttpGetClient
{
    IHttpGetRequest CreateGet(string url);

    /// <summary>A POST of <paramref name="jsonBody"/> (UTF-8, application/json).</summary>
    IHttpGetRequest CreatePost(string url, string jsonBody);
}
