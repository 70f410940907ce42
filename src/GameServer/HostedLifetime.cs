using Microsoft.Extensions.Hosting;

namespace GameServer;

/// <summary>
/// The web host's lifetime inside a process it does not own: it takes no Ctrl+C or SIGTERM of its own (the
/// default console lifetime would swallow the signal and keep a game running with its server stopped); the
/// owner (the game, the game-server command, a test) stops the host.
/// </summary>
internal sealed class HostedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
