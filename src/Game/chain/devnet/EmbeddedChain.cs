using Engine;
using Game.Settings;
using Nethereum.Web3;

namespace Game.Chain.Devnet;

/// <summary>
/// The game's chain at start-up, as its embedded servers: when the settings' endpoint is on this machine and no
/// chain with the game's contracts answers there, and anvil is found (tools folder or PATH), a local chain is
/// started in the background on a free loopback port, deployed and funded like `dovra-birds devnet`, and stopped
/// when the game quits. Without anvil the chain is offline: reads give their neutral values and
/// <see cref="ChainStatus"/> carries a sentence saying so and how to start one. Nothing here blocks the frame loop.
/// </summary>
public static class EmbeddedChain
{
    /// <summary>The sentence for the player when no chain can be had.</summary>
    public const string OfflineMessage =
        "The chain is offline: token and item balances show 0 and power-ups cannot be activated. "
        + "Start the local chain with \"dovra-birds devnet\" (the first time, install its tools with \"bash contracts/install-tools.sh\").";

    /// <summary>Looks for the chain of <paramref name="app"/> in the background and starts a local one when needed.</summary>
    public static ChainStatus Start(App app) => Start(app, AnvilLocator.Find);

    /// <summary>As <see cref="Start(App)"/>, with <paramref name="findAnvil"/> telling where anvil is (null: nowhere).</summary>
    public static ChainStatus Start(App app, Func<string?> findAnvil)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(findAnvil);
        var settings = app.Services.Get<GameSettings>();
        var status = app.Services.Get<ChainStatus>();
        var main = app.SynchronizationContext;
        var log = app.Log;
        var stop = new CancellationTokenSource();
        app.Quitting += stop.Cancel;
        void Report(ChainState state, string url, bool embedded, string message, string logLine, bool warn) =>
            main.Post(
                _ =>
                {
                    status.Set(state, url, embedded, message);
                    if (warn)
                    {
                        log.Warning(logLine);
                    }
                    else
                    {
                        log.Info(logLine);
                    }
                },
                null);

        _ = Task.Run(async () =>
        {
            var configured = settings.Chain.RpcUrl;
            if (!IsLoopback(configured))
            {
                Report(ChainState.Online, configured, false, string.Empty, $"chain: using {configured}", false);
                return;
            }

            if (await HasContractsAsync(configured, settings.Chain).ConfigureAwait(false))
            {
                Report(ChainState.Online, configured, false, string.Empty, $"chain: a local chain with the game's contracts answers at {configured}", false);
                return;
            }

            var anvil = findAnvil();
            if (anvil is null || DevnetDeployer.MismatchedSettings(settings.Chain).Count > 0)
            {
                Report(ChainState.Offline, configured, false, OfflineMessage, "chain: offline. " + OfflineMessage, true);
                return;
            }

            try
            {
                var devnet = await LocalDevnet.StartAsync(
                    anvil,
                    0,
                    settings.Chain,
                    settings.Site.BaseUrl + "items/{id}.json",
                    [(settings.Demo.Address, DevnetFunding.Demo)],
                    cancellationToken: stop.Token).ConfigureAwait(false);

                // Stops with the game; at once when the game quit while the chain was starting.
                stop.Token.Register(() => _ = devnet.DisposeAsync());
                Report(ChainState.Online, devnet.RpcUrl, true, string.Empty, $"chain: started the local chain at {devnet.RpcUrl} (chain id {LocalDevnet.ChainId})", false);
            }
            catch (OperationCanceledException)
            {
                // The game quit first.
            }
            catch (Exception e)
            {
                Report(ChainState.Offline, configured, false, OfflineMessage, $"chain: the local chain did not start ({e.Message}). {OfflineMessage}", true);
            }
        });
        return status;
    }

    private static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback;

    private static async Task<bool> HasContractsAsync(string url, ChainSettings chain)
    {
        try
        {
            var web3 = new Web3(url);
            var id = await web3.Eth.ChainId.SendRequestAsync().ConfigureAwait(false);
            return id.Value == LocalDevnet.ChainId && await new DevnetDeployer(url, chain).IsDeployedAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            return false;
        }
    }
}
