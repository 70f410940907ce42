namespace Rooms.Server;

/// <summary>Used when no game server is configured: forwarded messages are dropped and web calls answered with an error.</summary>
public sealed class NoGameServerWebHooks : IWebHookSink
{
    public const int NotConfiguredCode = -1;

    public Task ForwardEventAsync(WebHookContext context, byte code, object? content, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    public Task ForwardPlayerPropertiesAsync(
        WebHookContext context,
        int targetActor,
        IReadOnlyDictionary<string, object?> properties,
        CancellationToken cancellationToken) => Task.CompletedTask;

    public Task<WebRpcResult> WebRpcAsync(WebHookContext context, string name, object? payload, CancellationToken cancellationToken) =>
        Task.FromResult(new WebRpcResult(NotConfiguredCode, "no game server is configured for web calls", null));
}
