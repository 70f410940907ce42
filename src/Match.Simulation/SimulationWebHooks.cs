using Rooms.Server;

namespace Gameplay.Simulation;

/// <summary>The game server's side of a simulation: forwarded events and properties are taken, web calls answered.</summary>
public sealed class SimulationWebHooks : IWebHookSink
{
    private readonly List<(string Name, object? Payload)> _webCalls = [];

    public IReadOnlyList<(string Name, object? Payload)> WebCalls => _webCalls;

    public Task ForwardEventAsync(WebHookContext context, byte code, object? content, CancellationToken cancellationToken) => Task.CompletedTask;

    public Task ForwardPlayerPropertiesAsync(WebHookContext context, int targetActor, IReadOnlyDictionary<string, object?> properties, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    public Task<WebRpcResult> WebRpcAsync(WebHookContext context, string name, object? payload, CancellationToken cancellationToken)
    {
        _webCalls.Add((name, payload));
        return Task.FromResult(new WebRpcResult(0, $"{name} stored", null));
    }
}
