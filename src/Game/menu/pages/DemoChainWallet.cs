using Contracts;
using Engine;
using Game.Chain.Devnet;
using Utils;

namespace UI;

/// <summary>
/// The wallet of the demo account on a local chain: the demo key is held by nobody, but a chain on this machine
/// signs for it, so once the chain is online at a loopback endpoint a <see cref="DevnetWallet"/> for the demo
/// address is connected and registered. While the demo account is signed in, the contract manager signs with it
/// (<see cref="ContractManager.SigningWallet"/>), so "Use" and the potion switch work for a demo player as they do
/// for a wallet player; a player signed in with their own wallet keeps signing with it. A remote chain never gets one.
/// </summary>
public static class DemoChainWallet
{
    /// <summary>Watches the chain of <paramref name="app"/> and registers the demo wallet once it can.</summary>
    public static void Attach(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var status = ChainStatus.For(app);
        var address = GameSettings.For(app).Demo.Address;
        var started = false;
        void Try()
        {
            if (started || status.State != ChainState.Online || string.IsNullOrWhiteSpace(address)
                || !Uri.TryCreate(status.RpcUrl, UriKind.Absolute, out var uri) || !uri.IsLoopback)
            {
                return;
            }

            started = true;
            _ = ConnectAsync(app, status.RpcUrl, address);
        }

        status.Changed += Try;
        Try();
    }

    private static async Task ConnectAsync(App app, string rpcUrl, string address)
    {
        try
        {
            var wallet = new DevnetWallet(rpcUrl, address);
            await wallet.ConnectAsync();
            app.SynchronizationContext.Post(
                _ =>
                {
                    app.Services.Set(wallet);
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
