using System.Text;
using System.Text.Json.Nodes;
using Nethereum.Signer;
using WalletConnect.Protocol;
using WalletConnect.Sign;
using WalletConnect.Wallet;
using WalletRelay;

namespace WalletConnect.Tests;

/// <summary>The app's client, the relay and the wallet core in one process: connect, sign, refuse, restart.</summary>
public sealed class SignRoadTests : IDisposable
{
    /// <summary>
    /// Plain text that happens to start with 0x, so a step that took the decoded message for hex
    /// would change the prompt or the recovered address.
    /// </summary>
    private const string Greeting = "0x Hi Dovra Birds!";
    private static readonly PeerMetadata App = new("Dovra Birds", "Aerial dog-fights", "http://127.0.0.1/", []);
    private static readonly PeerMetadata WalletMeta = new("Dovra Wallet", "Desktop wallet", "", []);

    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own folder. Not every test writes
    /// to it, which is why Dispose looks first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wc-road-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    private static DappClient NewApp(string relayUrl, ISecretStore store) => new(new DappClientOptions { RelayUrl = relayUrl, Metadata = App, Store = store });

    /// <summary>
    /// Builds and starts a wallet; the caller has to dispose its Responder. Keys are created only
    /// when the folder holds none, so a second call in the same test unlocks the same keys and,
    /// given the same store, acts as a restarted wallet. An approve of null leaves prompts open
    /// until someone answers them.
    /// </summary>
    private async Task<WalletCore> NewWalletAsync(string relayUrl, ISecretStore store, bool? approve, UseApprove use = UseApprove.Call)
    {
        var keystore = new WalletKeystore(Path.Combine(_folder, "keys"), scryptN: 1024);
        if (keystore.IsEmpty)
        {
            keystore.Create("pw");
            keystore.Create("pw");
        }

        var responder = new WalletResponder(new WalletResponderOptions { RelayUrl = relayUrl, Metadata = WalletMeta, Store = store, UseApproveSessionCall = use == UseApprove.Call });
        var core = new WalletCore(responder, keystore.Unlock("pw"), new WalletCoreOptions { ChainId = 137 }) { AutoAnswer = _ => approve };
        // Started last, so the core and its AutoAnswer are in place before requests can arrive.
        await responder.StartAsync();
        return core;
    }

    /// <summary>
    /// Call switches UseApproveSessionCall on and Publishes switches it off; the connect test runs
    /// once with each and expects the same outcome.
    /// </summary>
    public enum UseApprove
    {
        Call,
        Publishes,
    }

    /// <summary>
    /// The message goes first, as hex of its UTF-8 bytes, then the address. For example, "second"
    /// becomes 0x7365636f6e64.
    /// </summary>
    private static JsonArray PersonalSignParams(string message, string address) =>
        new("0x" + Convert.ToHexStringLower(Encoding.UTF8.GetBytes(message)), address, string.Empty);

    [Theory]
    [InlineData(UseApprove.Call)]
    [InlineData(UseApprove.Publishes)]
    public async Task ConnectAndSignTheGreetingRecoversToTheWalletsAddress(UseApprove use)
    {
        await using var relay = await WalletRelayServer.StartAsync();
        var appStore = new MemorySecretStore();
        await using var app = NewApp(relay.Url, appStore);
        await app.StartAsync();
        var wallet = await NewWalletAsync(relay.Url, new MemorySecretStore(), approve: true, use);
        await using var responder = wallet.Responder;

        var uri = await app.PrepareAsync();
        Assert.Equal(uri, app.PendingUri);
        await responder.PairAsync(uri);
        var session = await app.WaitForSessionAsync().WaitAsync(TimeSpan.FromSeconds(10));
        // NewWalletAsync created two keys, yet the session offers a single account, the wallet's
        // Address on chain 137.
        Assert.Equal([$"eip155:137:{wallet.Address}"], session.Accounts);
        Assert.Equal("Dovra Wallet", session.Peer.Name);
        Assert.Null(app.PendingUri);

        var signature = (await app.RequestAsync("personal_sign", PersonalSignParams(Greeting, session.Addresses[0])))!.GetValue<string>();
        // A signature is 65 bytes, r and s of 32 each plus v, so 130 hex digits and the 0x prefix
        // make 132.
        Assert.Equal(132, signature.Length);
        Assert.Equal(wallet.Address, new EthereumMessageSigner().EncodeUTF8AndEcRecover(Greeting, signature), StringComparer.OrdinalIgnoreCase);
        Assert.True(await app.PingAsync(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public async Task ARefusedSignatureAndARefusedConnectionComeBackAsUserRejected()
    {
        await using var relay = await WalletRelayServer.StartAsync();
        await using var app = NewApp(relay.Url, new MemorySecretStore());
        await app.StartAsync();
        var wallet = await NewWalletAsync(relay.Url, new MemorySecretStore(), approve: null);
        await using var responder = wallet.Responder;
        // Replaces the null answer from construction: connections are approved and other prompts
        // get false, so the session opens and only the signature is refused.
        wallet.AutoAnswer = p => p.Kind == WalletPromptKind.Connection;

        await responder.PairAsync(await app.PrepareAsync());
        var session = await app.WaitForSessionAsync().WaitAsync(TimeSpan.FromSeconds(10));
        var refused = await Assert.ThrowsAsync<WalletRequestException>(() => app.RequestAsync("personal_sign", PersonalSignParams(Greeting, session.Addresses[0])));
        Assert.Equal(SignMethods.UserRejectedCode, refused.Code);

        // a fresh app asks again, and this time the wallet refuses the connection itself
        await using var second = NewApp(relay.Url, new MemorySecretStore());
        await second.StartAsync();
        wallet.AutoAnswer = _ => false;
        var rejected = false;
        second.ProposalRejected += () => rejected = true;
        await responder.PairAsync(await second.PrepareAsync());
        await Assert.ThrowsAsync<WalletRequestException>(() => second.WaitForSessionAsync().WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(rejected);
        Assert.Null(second.Session);
    }

    [Fact]
    public async Task TheWalletSeesTheGreetingInWordsAndTheExactBytesOnTheWire()
    {
        await using var relay = await WalletRelayServer.StartAsync();
        await using var app = NewApp(relay.Url, new MemorySecretStore());
        await app.StartAsync();
        var wallet = await NewWalletAsync(relay.Url, new MemorySecretStore(), approve: null);
        await using var responder = wallet.Responder;
        // Null keeps the message prompt open until ApproveAsync below. The connection must be
        // answered without raising PromptAdded, or the first prompt captured would not be the
        // message.
        wallet.AutoAnswer = p => p.Kind == WalletPromptKind.Connection ? true : null;
        // Without this option the test's continuation could run inside the event handler, on the
        // thread that raised the event.
        var prompts = new TaskCompletionSource<WalletPrompt>(TaskCreationOptions.RunContinuationsAsynchronously);
        wallet.PromptAdded += p => prompts.TrySetResult(p);
        var requests = new TaskCompletionSource<SessionRequest>(TaskCreationOptions.RunContinuationsAsynchronously);
        responder.RequestReceived += r => requests.TrySetResult(r);

        await responder.PairAsync(await app.PrepareAsync());
        var session = await app.WaitForSessionAsync().WaitAsync(TimeSpan.FromSeconds(10));
        // Not awaited yet: the reply comes only once the prompt is approved further down, so
        // waiting here would block the test.
        var signing = app.RequestAsync("personal_sign", PersonalSignParams(Greeting, session.Addresses[0]));
        var prompt = await prompts.Task.WaitAsync(TimeSpan.FromSeconds(10));
        var seen = await requests.Task.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(WalletPromptKind.Message, prompt.Kind);
        Assert.Contains(Greeting, prompt.Lines);
        var parameters = Assert.IsType<JsonArray>(seen.Params);
        // The greeting's 18 bytes in hex: 30 78 is the text's own 0x, 20 the space, 48 69 the word
        // Hi.
        Assert.Equal("0x307820486920446f76726120426972647321", parameters[0]!.GetValue<string>());
        Assert.Equal(string.Empty, parameters[2]!.GetValue<string>());
        Assert.Equal("eip155:137", seen.ChainId);

        await prompt.ApproveAsync();
        var signature = (await signing)!.GetValue<string>();
        Assert.Equal(wallet.Address, new EthereumMessageSigner().EncodeUTF8AndEcRecover(Greeting, signature), StringComparer.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task SessionsSurviveARestartOfTheAppOfTheWalletAndOfTheRelay()
    {
        // No await using here, because the variable is pointed at a second relay later on. Both
        // stores are made outside the inner block so that the session outlives the first clients.
        var relay = await WalletRelayServer.StartAsync();
        var port = new Uri(relay.Url).Port;
        var appStore = new MemorySecretStore();
        var walletStore = new MemorySecretStore();
        string address;
        await using (var app = NewApp(relay.Url, appStore))
        {
            await app.StartAsync();
            var wallet = await NewWalletAsync(relay.Url, walletStore, approve: true);
            await using var responder = wallet.Responder;
            await responder.PairAsync(await app.PrepareAsync());
            address = (await app.WaitForSessionAsync().WaitAsync(TimeSpan.FromSeconds(10))).Addresses[0];
        }

        // everything goes down; the relay comes back at the same address with nothing kept
        await relay.DisposeAsync();
        relay = await WalletRelayServer.StartAsync($"http://127.0.0.1:{port}");
        await using (relay)
        {
            await using var app = NewApp(relay.Url, appStore);
            await app.StartAsync();
            Assert.NotNull(app.Session);
            Assert.Equal(address, app.Session.Addresses[0]);
            var wallet = await NewWalletAsync(relay.Url, walletStore, approve: true);
            await using var responder = wallet.Responder;
            Assert.Single(responder.Sessions);

            var signature = (await app.RequestAsync("personal_sign", PersonalSignParams(Greeting, address)))!.GetValue<string>();
            Assert.Equal(address, new EthereumMessageSigner().EncodeUTF8AndEcRecover(Greeting, signature), StringComparer.OrdinalIgnoreCase);

            // the relay restarts under live clients: they reconnect and rejoin their topics by themselves
            await relay.DisposeAsync();
            await using var again = await WalletRelayServer.StartAsync($"http://127.0.0.1:{port}");
            var deadline = DateTime.UtcNow.AddSeconds(15);
            // Polls up to 15 seconds for both ends to return. Running out of time asserts nothing
            // by itself; the signature request after the loop is the real check.
            while ((!app.IsTransportConnected || !responder.IsTransportConnected) && DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }

            var second = (await app.RequestAsync("personal_sign", PersonalSignParams("second", address)))!.GetValue<string>();
            Assert.Equal(address, new EthereumMessageSigner().EncodeUTF8AndEcRecover("second", second), StringComparer.OrdinalIgnoreCase);

            // a disconnect from the app ends the session on both sides
            var deleted = new TaskCompletionSource();
            // Attached before DisconnectAsync, since the notice may reach the wallet before that
            // call returns.
            responder.SessionDeleted += _ => deleted.TrySetResult();
            await app.DisconnectAsync();
            Assert.Null(app.Session);
            await deleted.Task.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Empty(responder.Sessions);
        }
    }

    [Fact]
    public async Task ASessionPastItsExpiryEndsAndIsNotUsed()
    {
        var clock = new ManualTimeProvider(DateTimeOffset.UtcNow);
        await using var relay = await WalletRelayServer.StartAsync();
        // Only the app runs on the manual clock; relay and wallet stay on real time, so the
        // session ends through the app's own check and not through a message from the wallet.
        await using var app = new DappClient(new DappClientOptions { RelayUrl = relay.Url, Metadata = App, Store = new MemorySecretStore(), TimeProvider = clock });
        await app.StartAsync();
        var wallet = await NewWalletAsync(relay.Url, new MemorySecretStore(), approve: true);
        await using var responder = wallet.Responder;
        await responder.PairAsync(await app.PrepareAsync());
        await app.WaitForSessionAsync().WaitAsync(TimeSpan.FromSeconds(10));
        var ended = false;
        app.SessionDeleted += _ => ended = true;

        clock.Advance(TimeSpan.FromDays(8));
        // Reading Session is what runs the expiry check and raises SessionDeleted, so this line
        // must come before the one on ended.
        Assert.Null(app.Session);
        Assert.True(ended); // the check itself ends it, once
        app.ExpireIfDue();
        await Assert.ThrowsAsync<WalletRequestException>(() => app.RequestAsync("personal_sign", PersonalSignParams(Greeting, wallet.Address)));
    }

    [Fact]
    public void KeystoreKeepsKeysEncryptedAndRefusesAWrongPassword()
    {
        var keystore = new WalletKeystore(Path.Combine(_folder, "ks"), scryptN: 1024);
        var key = EthECKey.GenerateKey();
        var address = keystore.Import(key.GetPrivateKeyAsBytes(), "secret");
        Assert.Equal(key.GetPublicAddress(), address);
        Assert.Single(keystore.Addresses);
        var file = Directory.GetFiles(keystore.Directory).Single();
        Assert.DoesNotContain(Convert.ToHexStringLower(key.GetPrivateKeyAsBytes()), File.ReadAllText(file), StringComparison.Ordinal);
        Assert.Equal(key.GetPrivateKeyAsBytes(), keystore.Unlock("secret")[0].GetPrivateKeyAsBytes());
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => keystore.Unlock("wrong"));
        Assert.Equal(address, keystore.Import(key.GetPrivateKeyAsBytes(), "secret"));
        Assert.Single(keystore.Addresses);

        // a key whose address starts with a zero digit is found again too
        var zeroKey = Enumerable.Range(0, 10_000).Select(_ => EthECKey.GenerateKey())
            .First(k => k.GetPublicAddress()[2] == '0' && k.GetPrivateKeyAsBytes().Length == 32);
        keystore.Import(zeroKey.GetPrivateKeyAsBytes(), "secret");
        keystore.Import(zeroKey.GetPrivateKeyAsBytes(), "secret");
        Assert.Equal(2, keystore.Addresses.Count);
    }

    [Fact]
    public async Task AnApprovedTransactionTheWalletCannotBroadcastComesBackAsAFailureNotARefusal()
    {
        await using var relay = await WalletRelayServer.StartAsync();
        await using var app = NewApp(relay.Url, new MemorySecretStore());
        await app.StartAsync();
        var responder = new WalletResponder(new WalletResponderOptions { RelayUrl = relay.Url, Metadata = WalletMeta, Store = new MemorySecretStore() });
        await using var _ = responder;
        var wallet = new WalletCore(responder, [EthECKey.GenerateKey()], new WalletCoreOptions { ChainId = 137, RpcUrl = "http://127.0.0.1:9/" }) { AutoAnswer = _ => true };
        await responder.StartAsync();
        await responder.PairAsync(await app.PrepareAsync());
        await app.WaitForSessionAsync().WaitAsync(TimeSpan.FromSeconds(10));

        var tx = new JsonObject { ["from"] = wallet.Address, ["to"] = "0x70997970C51812dc3A010C7d01b50e0d17dc79C8", ["value"] = "0x1" };
        var failed = await Assert.ThrowsAsync<WalletRequestException>(() => app.RequestAsync("eth_sendTransaction", new JsonArray(tx)));
        Assert.Equal(SignMethods.RequestFailedCode, failed.Code);
        Assert.StartsWith("The transaction could not be sent", failed.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnApprovedTransactionIsSignedForTheChainAndBroadcastToItsRpc()
    {
        using var chain = await LocalChain.StartAsync();
        if (chain is null)
        {
            // No anvil on this machine (it comes with the chain tools); nothing to broadcast to.
            return;
        }

        await using var relay = await WalletRelayServer.StartAsync();
        await using var app = NewApp(relay.Url, new MemorySecretStore());
        await app.StartAsync();
        // Built by hand because NewWalletAsync offers neither an RPC URL nor a choice of key, and
        // this key must be the funded one.
        var responder = new WalletResponder(new WalletResponderOptions { RelayUrl = relay.Url, Metadata = WalletMeta, Store = new MemorySecretStore() });
        await using var _ = responder;
        var key = EthECKey.GenerateKey();
        await chain.FundAsync(key.GetPublicAddress());
        var wallet = new WalletCore(responder, [key], new WalletCoreOptions { ChainId = 137, RpcUrl = chain.RpcUrl }) { AutoAnswer = _ => true };
        await responder.StartAsync();
        await responder.PairAsync(await app.PrepareAsync());
        await app.WaitForSessionAsync().WaitAsync(TimeSpan.FromSeconds(10));

        // The value is 10^18 wei, one ether. Nonce, gas and fees are left out, so they have to be
        // filled in on the way to the chain.
        var tx = new JsonObject { ["from"] = wallet.Address, ["to"] = "0x70997970C51812dc3A010C7d01b50e0d17dc79C8", ["value"] = "0xde0b6b3a7640000" };
        var hash = (await app.RequestAsync("eth_sendTransaction", new JsonArray(tx)))!.GetValue<string>();
        // A 32-byte hash is 64 hex digits plus the 0x prefix.
        Assert.Equal(66, hash.Length);
        var web3 = new Nethereum.Web3.Web3(chain.RpcUrl);
        // Asked for once without polling, so the transaction has to be mined by the time the
        // wallet's answer is back; a pending one has no receipt.
        var receipt = await web3.Eth.Transactions.GetTransactionReceipt.SendRequestAsync(hash);
        Assert.NotNull(receipt);
        // A reverted transaction has a receipt too, with status 0, so finding one is not enough.
        Assert.Equal(1, (int)receipt.Status.Value);
    }
}
