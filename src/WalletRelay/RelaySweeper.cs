/*
 * Calls RelayHub.Sweep from a timer until the host stops, first after 30 seconds, so that topics
 * without further traffic, which the hub's other methods would not prune, are cleared too.
 */
using Microsoft.Extensions.Hosting;

namespace WalletRelay;

/// <summary>Drops expired messages and idle topics every half minute.</summary>
internal sealed class RelaySweeper(RelayHub hub) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(30));
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                hub.Sweep();
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }
}
