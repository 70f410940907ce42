using System.Text;
using System.Text.Json.Nodes;
using Nethereum.Signer;
using TestSupport;
using WalletConnect.Protocol;
using WalletConnect.Sign;
using WalletConnect.Wallet;
using WalletRelay;

namespace WalletConnect.Tests;

/// <summary>
/// The official JavaScript SDK (tests/Interop, pinned in .tools/walletconnect) against our side of the protocol,
/// always through our relay: the SDK as the wallet with our app client, the SDK as the app with our wallet, and both
/// SDK ends. Sign, refuse, ping both ways, extend from the wallet, delete from either side.
/// </summary>
public sealed class SdkInteropTests : IDisposable
{
    private const string Greeting = "0x Hi Dovra Birds!";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wc-sdk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    private static DappClient NewApp(string relayUrl, bool proposeCall) => new(new DappClientOptions
    {
        RelayUrl = relayUrl,
        Metadata = new PeerMetadata("Dovra Birds", "Aerial dog-fights", "http://127.0.0.1/", []),
        Store = new MemorySecretStore(),
        UseProposeSessionCall = proposeCall,
    });

    private async Task<WalletCore> NewWalletAsync(string relayUrl, bool approveCall, Func<WalletPrompt, bool?> answer)
    {
        var keystore = new WalletKeystore(Path.Combine(_folder, "keys"), scryptN: 1024);
        if (keystore.IsEmpty)
        {
            keystore.Create("pw");
        }

        var responder = new WalletResponder(new WalletResponderOptions
        {
            RelayUrl = relayUrl,
            Metadata = new PeerMetadata("Dovra Wallet", "Desktop wallet", string.Empty, []),
            Store = new MemorySecretStore(),
            UseApproveSessionCall = approveCall,
        });
        await responder.StartAsync();
        return new WalletCore(responder, keystore.Unlock("pw"), new WalletCoreOptions { ChainId = 137 }) { AutoAnswer = answer };
    }

    private static JsonArray PersonalSign(string address) => new("0x" + Convert.ToHexStringLower(Encoding.UTF8.GetBytes(Greeting)), address, string.Empty);

    private static string Recover(string signature) => new EthereumMessageSigner().EncodeUTF8AndEcRecover(Greeting, signature);

    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    [Theory]
    [InlineData(false)] // the proposal as a plain publish
    [InlineData(true)] // the proposal through the relay's wc_proposeSession
    public async Task TheSdkWalletConnectsToOurAppSignsPingsExtendsAndIsDeletedFromEitherSide(bool proposeCall)
    {
        await using var relay = await WalletRelayServer.StartAsync();
        await using var app = NewApp(relay.Url, proposeCall);
        await app.StartAsync();
        using var wallet = SdkScript.Start("sdk-wallet.cjs", "--relay", relay.Url);
        var address = (await wallet.NextAsync("ready"))["address"]!.GetValue<string>();

        var uri = await app.PrepareAsync();
        wallet.Send(uri);
        var session = await app.WaitForSessionAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(address, session.Addresses[0], StringComparer.OrdinalIgnoreCase);
        Assert.Equal("SDK Wallet", session.Peer.Name);
        var proposal = await wallet.NextAsync("proposal");
        Assert.Equal(16, proposal["id"]!.ToJsonString().Length); // a payload id the SDK holds exactly

        var signature = (await app.RequestAsync("personal_sign", PersonalSign(session.Addresses[0])))!.GetValue<string>();
        Assert.Equal(address, Recover(signature), StringComparer.OrdinalIgnoreCase);
        Assert.Equal(Greeting, (await wallet.NextAsync("request"))["message"]!.GetValue<string>());

        // ping both ways
        Assert.True(await app.PingAsync(TimeSpan.FromSeconds(30)));
        await wallet.NextAsync("pinged");
        wallet.Send("ping");
        await wallet.NextAsync("ping");

        // the wallet extends without naming an expiry: ours follows, to a week from now
        var before = app.Session!.Expiry;
        await Task.Delay(1100); // so that "a week from now" is a later second than the settlement's
        wallet.Send("extend");
        var extended = (await wallet.NextAsync("extended"))["expiry"]!.GetValue<long>();
        Assert.True(extended > before);
        Assert.InRange(app.Session!.Expiry, extended - 5, extended + 5);

        // a delete from our app reaches the wallet; a fresh session is then deleted from the wallet
        await app.DisconnectAsync();
        await wallet.NextAsync("deleted", e => e["by"]!.GetValue<string>() == "peer");
        wallet.Send(await app.PrepareAsync());
        await app.WaitForSessionAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await wallet.NextAsync("session", e => e["topic"]!.GetValue<string>() == app.Session!.Topic);
        var deleted = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        app.SessionDeleted += t => deleted.TrySetResult(t);
        wallet.Send("delete");
        await deleted.Task.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Null(app.Session);
    }

    [Theory]
    [InlineData("--connect")]
    [InlineData("--sign")]
    public async Task TheSdkWalletsRefusalsReachOurAppAsUserRejectedAtOnce(string refused)
    {
        await using var relay = await WalletRelayServer.StartAsync();
        await using var app = NewApp(relay.Url, proposeCall: false);
        await app.StartAsync();
        using var wallet = SdkScript.Start("sdk-wallet.cjs", "--relay", relay.Url, refused, "reject");
        await wallet.NextAsync("ready");
        var rejected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        app.ProposalRejected += () => rejected.TrySetResult();
        wallet.Send(await app.PrepareAsync());
        if (refused == "--connect")
        {
            await Assert.ThrowsAsync<WalletRequestException>(() => app.WaitForSessionAsync().WaitAsync(TimeSpan.FromSeconds(60)));
            await rejected.Task.WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Null(app.Session);
            return;
        }

        var session = await app.WaitForSessionAsync().WaitAsync(TimeSpan.FromSeconds(60));
        var error = await Assert.ThrowsAsync<WalletRequestException>(() => app.RequestAsync("personal_sign", PersonalSign(session.Addresses[0])));
        Assert.Equal(SignMethods.UserRejectedCode, error.Code);
        Assert.False(error.TimedOut);
    }

    [Theory]
    [InlineData(true)] // our wallet approves with the relay's wc_approveSession
    [InlineData(false)] // with plain publishes
    public async Task TheSdkAppConnectsToOurWalletSignsPingsIsExtendedAndDeleted(bool approveCall)
    {
        await using var relay = await WalletRelayServer.StartAsync();
        var wallet = await NewWalletAsync(relay.Url, approveCall, _ => true);
        await using var responder = wallet.Responder;
        using var app = SdkScript.Start("sdk-app.cjs", "--relay", relay.Url);

        await responder.PairAsync((await app.NextAsync("uri"))["uri"]!.GetValue<string>());
        var session = await app.NextAsync("session");
        Assert.Equal(wallet.Address, session["address"]!.GetValue<string>(), StringComparer.OrdinalIgnoreCase);
        Assert.Equal("Dovra Wallet", session["wallet"]!.GetValue<string>());
        var topic = session["topic"]!.GetValue<string>();
        Assert.Equal(topic, Assert.Single(responder.Sessions).Topic);

        app.Send("sign");
        Assert.Equal(wallet.Address, Recover((await app.NextAsync("signed"))["signature"]!.GetValue<string>()), StringComparer.OrdinalIgnoreCase);

        app.Send("ping");
        await app.NextAsync("ping");
        Assert.True(await responder.PingAsync(topic, TimeSpan.FromSeconds(30)));
        await app.NextAsync("pinged");

        await Task.Delay(1100);
        Assert.True(await responder.ExtendAsync(topic));
        var extended = (await app.NextAsync("extended"))["expiry"]!.GetValue<long>();
        Assert.InRange(extended, Now + SignMethods.SevenDays - 60, Now + SignMethods.SevenDays + 5);

        // the SDK app extends too (it names no expiry): our wallet's session follows
        app.Send("extend");
        await app.NextAsync("extended", e => e["by"]?.GetValue<string>() == "self");
        Assert.InRange(responder.Sessions[0].Expiry, Now + SignMethods.SevenDays - 60, Now + SignMethods.SevenDays + 5);

        await responder.DisconnectAsync(topic);
        await app.NextAsync("deleted", e => e["by"]!.GetValue<string>() == "peer");
    }

    [Fact]
    public async Task TheSdkAppDeletingTheSessionAndOurWalletsRefusalsReachTheOtherSide()
    {
        await using var relay = await WalletRelayServer.StartAsync();
        var wallet = await NewWalletAsync(relay.Url, approveCall: true, p => p.Kind == WalletPromptKind.Connection);
        await using var responder = wallet.Responder;
        var gone = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        responder.SessionDeleted += t => gone.TrySetResult(t);

        using (var app = SdkScript.Start("sdk-app.cjs", "--relay", relay.Url))
        {
            await responder.PairAsync((await app.NextAsync("uri"))["uri"]!.GetValue<string>());
            var topic = (await app.NextAsync("session"))["topic"]!.GetValue<string>();
            app.Send("sign");
            var refused = await app.NextAsync("sign-rejected");
            Assert.Equal(SignMethods.UserRejectedCode, refused["code"]!.GetValue<long>());
            app.Send("delete");
            await app.NextAsync("deleted");
            Assert.Equal(topic, await gone.Task.WaitAsync(TimeSpan.FromSeconds(60)));
            Assert.Empty(responder.Sessions);
        }

        wallet.AutoAnswer = _ => false;
        using var second = SdkScript.Start("sdk-app.cjs", "--relay", relay.Url);
        await responder.PairAsync((await second.NextAsync("uri"))["uri"]!.GetValue<string>());
        await second.NextAsync("rejected");
    }

    [Fact]
    public async Task BothSdkEndsMeetThroughOurRelay()
    {
        await using var relay = await WalletRelayServer.StartAsync();
        using var app = SdkScript.Start("sdk-app.cjs", "--relay", relay.Url);
        using var wallet = SdkScript.Start("sdk-wallet.cjs", "--relay", relay.Url);
        var address = (await wallet.NextAsync("ready"))["address"]!.GetValue<string>();
        wallet.Send((await app.NextAsync("uri"))["uri"]!.GetValue<string>());
        Assert.Equal(address, (await app.NextAsync("session"))["address"]!.GetValue<string>());

        app.Send("sign");
        Assert.Equal(address, Recover((await app.NextAsync("signed"))["signature"]!.GetValue<string>()), StringComparer.OrdinalIgnoreCase);
        app.Send("ping");
        await app.NextAsync("ping");
        wallet.Send("ping");
        await wallet.NextAsync("ping");
        wallet.Send("extend");
        await wallet.NextAsync("extended");
        await app.NextAsync("extended");
        wallet.Send("delete");
        await app.NextAsync("deleted", e => e["by"]!.GetValue<string>() == "peer");
    }

    [Fact]
    public async Task OurPairingLinkReadsTheSameInTheSdkAndTheSdksLinkInOurs()
    {
        var symKey = WcCrypto.RandomSymKey();
        var ours = new PairingUri(WcCrypto.TopicOf(symKey), symKey, "irn", 1_800_000_000, Methods: "wc_sessionPropose").ToString();
        using var parse = SdkScript.Start("sdk-uri.cjs", "--uri", ours);
        var parsed = await parse.NextAsync("parsed");
        Assert.Equal(WcCrypto.TopicOf(symKey), parsed["topic"]!.GetValue<string>());
        Assert.Equal(Hex.Encode(symKey), parsed["symKey"]!.GetValue<string>());
        Assert.Equal("irn", parsed["relay"]!["protocol"]!.GetValue<string>());
        Assert.Equal(1_800_000_000, parsed["expiryTimestamp"]!.GetValue<long>());
        Assert.Equal(2, parsed["version"]!.GetValue<int>());
        Assert.Equal("wc_sessionPropose", parsed["methods"]![0]!.GetValue<string>());

        // and an SDK's own link, parameters in its order, in ours
        await using var relay = await WalletRelayServer.StartAsync();
        using var app = SdkScript.Start("sdk-app.cjs", "--relay", relay.Url);
        var theirs = PairingUri.Parse((await app.NextAsync("uri"))["uri"]!.GetValue<string>());
        Assert.Equal(WcCrypto.TopicOf(theirs.SymKey), theirs.Topic);
        Assert.Equal("irn", theirs.RelayProtocol);
        Assert.InRange(theirs.ExpiryTimestamp!.Value, Now + 200, Now + 400);
    }
}
