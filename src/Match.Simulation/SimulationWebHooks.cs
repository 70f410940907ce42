using Rooms.Server;

namespace Gameplay.Simulation;

/// <summary>The game server's side of a simulation: forwarded events and properties are taken, web calls answered.</summary>
public sealed class SimulationWebHooks : IWebHookSink
{
    private readonly List<(string Name, object? Payload)> _webCalls = [];
    private readonly List<(string UserId, IReadOnlyDictionary<string, object?> Report)> _reports = [];

    public IReadOnlyList<(string Name, object? Payload)> WebCalls => _webCalls;

    /// <summary>The referee's report beside each web call, by the caller's user id, in order.</summary>
    public IReadOnlyList<(string UserId, IReadOnlyDictionary<string, object?> Report)> Reports => _reports;

    public Task ForwardEventAsync(WebHookContext context, byte code, object? content, CancellationToken cancellationToken) => Task.CompletedTask;

    public Task ForwardPlayerPropertiesAsync(WebHookContext context, int targetActor, IReadOnlyDictionary<string, object?> properties, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    public Task<WebRpcResult> WebRpcAsync(WebHookContext context, string name, object? payload, CancellationToken cancellationToken)
    {
        _webCalls.Add((name, payload));
        if (context.Room?.Report is { } report)
        {
            _reports.Add((context.UserId, report));
        }

        return Task.FromResult(new WebRpcResult(0, $"{name} stored", null));
    }
}
