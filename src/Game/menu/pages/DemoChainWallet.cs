using Contracts;
using Engine;
using Game.Chain;
using Game.Chain.Devnet;

namespace Game.Menu.Pages;

/// <summary>
/// The wallet of the demo account on a local chain: the demo key is held by nobody, but a chain on this machine
/// signs for it, so once the chain is online at a loopback endpoint a <see cref="DevnetWallet"/> for the demo
/// address is connected and registered. While the demo account is signed in, the contract manager signs with it
/// (<see cref="ContractManager.SigningWallet"/>), so "Use" and the potion switch work for a demo player as they do
/// for a wallet player; a player signed in with their own wallet keeps signing with it. A remote chain never gets one.
/// </summary>
public static class DemoChainWallet
{
    /// <summary>
    /// Watches <paramref name="status"/> and hands the demo wallet of <paramref name="address"/> to
    /// <paramref name="connected"/> (on the main thread) once it can act.
    /// </summary>
    public static void Attach(App app, ChainStatus status, string address, Action<DevnetWallet> connected)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(status);
        ArgumentNullException.ThrowIfNull(connected);
        var started = false;
        void Try()
        {
            if (started || status.State != ChainState.Online || string.IsNullOrWhiteSpace(address)
                || !Uri.TryCreate(status.RpcUrl, UriKind.Absolute, out var uri) || !uri.IsLoopback)
            {
                return;
            }

            started = true;
            _ = ConnectAsync(app, status.RpcUrl, address, connected);
        }

        status.Changed += Try;
        Try();
    }

    private static async Task ConnectAsync(App app, string rpcUrl, string address, Action<DevnetWallet> connected)
    {
        try
        {
            var wallet = new DevnetWallet(rpcUrl, address);
            await wallet.ConnectAsync();
            app.SynchronizationContext.Post(
                _ =>
                {
                    connected(wallet);
                    app.Log.Info($"chain: the demo account {address} can act through the local chain");
                },
                null);
        }
#pragma warning disable CA1031 // A chain that refuses leaves the demo player without activations; it is only logged.
        catch (Exception e)
#pragma warning restore CA1031
        {
            app.Log.Warning($"chain: the demo wallet did not connect ({e.Message})");
        }
    }
}
