namespace Rooms.Server;

/// <summary>Where the room server forwards flagged events and properties, and sends web calls: the game server.</summary>
public interface IWebHookSink
{
    Task ForwardEventAsync(WebHookContext context, byte code, object? content, CancellationToken cancellationToken);

    Task ForwardPlayerPropertiesAsync(
        WebHookContext context,
        int targetActor,
        IReadOnlyDictionary<string, object?> properties,
        CancellationToken cancellationToken);

    Task<WebRpcResult> WebRpcAsync(WebHookContext context, string name, object? payload, CancellationToken cancellationToken);
}
