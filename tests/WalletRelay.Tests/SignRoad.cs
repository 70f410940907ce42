using System.Text;
using System.Text.Json.Nodes;
using Nethereum.Signer;
using WalletConnect.Sign;
using WalletConnect.Wallet;

namespace WalletRelay.Tests;

/// <summary>Our own app and wallet over a relay: pair, then sign a text and check whose signature it is.</summary>
internal static class SignRoad
{
    private static readonly PeerMetadata AppMetadata = new("Dovra Birds", "Aerial dog-fights", "http://127.0.0.1/", []);
    private static readonly PeerMetadata WalletMetadata = new("Dovra Wallet", "Desktop wallet", string.Empty, []);

    public static async Task<DappClient> StartAppAsync(string relayUrl)
    {
        var app = new DappClient(new DappClientOptions { RelayUrl = relayUrl, Metadata = AppMetadata, Store = new MemorySecretStore() });
        await app.StartAsync();
        return app;
    }

    /// <summary>A wallet with a fresh key that approves everything it is asked.</summary>
    public static async Task<WalletCore> StartWalletAsync(string relayUrl)
    {
        var responder = new WalletResponder(new WalletResponderOptions { RelayUrl = relayUrl, Metadata = WalletMetadata, Store = new MemorySecretStore() });
        var wallet = new WalletCore(responder, [EthECKey.GenerateKey()], new WalletCoreOptions { ChainId = 137 }) { AutoAnswer = _ => true };
        await responder.StartAsync();
        return wallet;
    }

    public static async Task PairAsync(DappClient app, WalletCore wallet)
    {
        await wallet.Responder.PairAsync(await app.PrepareAsync());
        var session = await app.WaitForSessionAsync().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(wallet.Address, session.Addresses[0], StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The wallet signs <paramref name="text"/> with personal_sign for the app, and the signature recovers to its address.</summary>
    public static async Task AssertSignsAsync(DappClient app, WalletCore wallet, string text)
    {
        var data = new JsonArray("0x" + Convert.ToHexStringLower(Encoding.UTF8.GetBytes(text)), wallet.Address, string.Empty);
        var signature = (await app.RequestAsync("personal_sign", data).WaitAsync(TimeSpan.FromSeconds(20)))!.GetValue<string>();
        Assert.Equal(wallet.Address, new EthereumMessageSigner().EncodeUTF8AndEcRecover(text, signature), StringComparer.OrdinalIgnoreCase);
    }
}
