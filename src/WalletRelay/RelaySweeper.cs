using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace WalletRelay;

/// <summary>Starts the hub (hearing the other instances before the first client comes) and sweeps it every <see cref="WalletRelayOptions.SweepInterval"/>.</summary>
internal sealed class RelaySweeper(RelayHub hub, ILoggerFactory logs) : BackgroundService
{
    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        await hub.StartAsync(cancellationToken);
        await base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(hub.Options.SweepInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await hub.SweepAsync();
                }
                catch (RelayStoreException e)
                {
                    logs.CreateLogger("WalletRelay").LogWarning("The relay's sweep failed: {Reason}", e.Message);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // A sweep that fails for any other reason is tried again at the next tick; the host stays up.
                    logs.CreateLogger("WalletRelay").LogError(e, "The relay's sweep failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }
}
