/*
 * Simulates a server that hangs: each GET or POST yields a fresh request whose send is counted and
 * then stays pending until its token is cancelled.
 */
using Game.Server;

namespace Game.Tests.Menu;

/// <summary>A game server that takes every request and never answers: each send waits until it is cancelled.</summary>
internal sealed class SilentHttp : IHttpGetClient
{
    public int Sent { get; private set; }

    public IHttpGetRequest CreateGet(string url) => new Request(this);

    public IHttpGetRequest CreatePost(string url, string jsonBody) => new Request(this);

    private sealed class Request(SilentHttp owner) : IHttpGetRequest
    {
        public bool IsSuccess => false;

        public long StatusCode => 0;

        public string? Error => "no answer";

        public void SetRequestHeader(string name, string value)
        {
        }

        public async Task SendAsync(CancellationToken cancellationToken = default)
        {
            // Counted before the wait begins, so Sent rises as soon as a send starts, even though
            // it has not ended.
            owner.Sent++;
            // With the default token this never completes; cancelling ends it with a
            // TaskCanceledException, so no send returns normally.
            await Task.Delay(Timeout.Infinite, cancellationToken);
        }

        public Task<string> ReadTextAsync(CancellationToken cancellationToken = default) => throw new InvalidOperationException("no answer came");

        public void Dispose()
        {
        }
    }
}
