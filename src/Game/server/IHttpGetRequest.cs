namespace Game.Server;

/// <summary>One GET request. Disposing it releases the connection and any unread body.</summary>
public interface IHttpGetRequest : IDisposable
{
    void SetRequestHeader(string name, string value);

    /// <summary>Sends the request and waits for the reply's status line and headers. Never throws
    /// for a network or HTTP failure; see <see cref="IsSuccess"/>.</summary>
    Task SendAsync(CancellationToken cancellationToken = default);

    /// <summary>True when the reply came with a 2xx status.</summary>
    bool IsSuccess { get; }

    /// <summary>HTTP status of the reply, 0 when none came.</summary>
    long StatusCode { get; }

    /// <summary>Why the request failed; empty on success.</summary>
    string? Error { get; }

    /// <summary>Reads the whole body as text. A failure while receiving throws.</summary>
    Task<string> ReadTextAsync(CancellationToken cancellationToken = default);
}
