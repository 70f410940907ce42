/*
 * Drives the game's sign-in against a wallet core living in the same process, with their messages
 * still going through a relay on a local port. Wallet() makes the wallet side with a rule that
 * answers its prompts, and Game() makes the client whose launcher pairs that wallet with the link.
 * Calls into the game are started inside App.Enter() without awaiting them, leave their result in
 * a captured variable, and are finished by stepping frames until it is set. Wallet keys, both
 * protected stores and the server's database lie in one temporary folder, so a second game built
 * in the same test finds what the first one stored.
 */
using Game.Server;
using Game.Signin.Wallet;
using Game.Tests.Server.Support;
using Nethereum.Signer;
using WalletConnect.Sign;
using WalletConnect.Wallet;
using WalletRelay;
using State = Utils.WalletAuthenticationManager.State;

namespace Game.Tests.Signin.Wallet;

/// <summary>The whole road in one process: the game's client and sign-in components, the relay on Kestrel, the wallet app's core.</summary>
public sealed class WalletRoadTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>The deep link of the test: hands the pairing link to the in-process wallet.</summary>
    private sealed class InProcessLauncher(WalletCore wallet) : IWalletLauncher
    {
        /// <summary>
        /// Kept so that a test can check that one sign-in opened exactly one pairing link.
        /// </summary>
        public List<string> Links { get; } = [];

        public void Open(string pairingUri, WalletEntry? entry)
        {
            Links.Add(pairingUri);
            // Not awaited, so Open returns to the game at once; the wallet's answer arrives later
            // through the relay.
            _ = wallet.Responder.PairAsync(pairingUri);
        }
    }

    /// <summary>
    /// The rule gets each prompt and returns true to approve or false to refuse. The caller owns
    /// the responder and disposes it through the returned core's Responder.
    /// </summary>
    private async Task<WalletCore> Wallet(string relayUrl, Func<WalletPrompt, bool?> answer)
    {
        // N is scrypt's work factor. A low one keeps creating and unlocking the key quick, which
        // is enough for a throwaway key.
        var keystore = new WalletKeystore(Path.Combine(_folder.Path, "wallet-keys"), scryptN: 1024);
        // A key is created only in an empty store, so another call on the same folder would unlock
        // the same wallet address. Create and Unlock must use the same password.
        if (keystore.IsEmpty)
        {
            keystore.Create("pw");
        }

        var responder = new WalletResponder(new WalletResponderOptions
        {
            RelayUrl = relayUrl,
            Metadata = new PeerMetadata("Dovra Wallet", string.Empty, string.Empty, []),
            Store = new CredentialSecretStore(new ProtectedCredentialStore(Path.Combine(_folder.Path, "wallet-protected"))),
        });
        await responder.StartAsync();
        return new WalletCore(responder, keystore.Unlock("pw"), new WalletCoreOptions()) { AutoAnswer = answer };
    }

    /// <summary>
    /// Both games of the restart test get the same "game-protected" folder from here, and that is
    /// what carries the sign-in over.
    /// </summary>
    private CryptoLogicRig Game(string relayUrl, WalletCore wallet, out InProcessLauncher launcher, Uri? gameServer = null)
    {
        var link = new InProcessLauncher(wallet);
        launcher = link;
        return CryptoLogicRig.WithWalletConnect(relayUrl, link, Path.Combine(_folder.Path, "game-protected"), gameServer);
    }

    [Fact]
    public async Task TheRelayInTheGameServerCarriesTheSignInAndTheServerSignsThePlayerInWithTheirBirds()
    {
        var database = Path.Combine(_folder.Path, "game-server.db");
        // The relay and the user API are one host here, so the server must be started before the
        // wallet and the game can be given their URLs.
        await using var server = await GameServer.GameServerHost.StartAsync(
            new GameServer.GameServerOptions { Database = database, MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning },
            ["http://127.0.0.1:0"]);
        var relayUrl = new UriBuilder(new Uri(server.BaseAddress, "relay")) { Scheme = "ws" }.Uri.AbsoluteUri;
        var wallet = await Wallet(relayUrl, _ => true);
        // Declared after the server and therefore disposed before it, so the wallet leaves the
        // relay while it still runs.
        await using var responder = wallet.Responder;
        using var rig = Game(relayUrl, wallet, out var launcher, server.BaseAddress);
        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.ReadyToConnect));

        // the menu asks for birds before anyone signs in: that guest's empty list must not stay cached
        Utils.Models.Responses.BirdModel[]? guest = null;
        // The call needs frames to finish, so it is not awaited by the test. Null means still
        // running, and an empty array is a finished answer.
        async Task Guest() => guest = await rig.Session.GetMyBirds();
        using (rig.App.Enter())
        {
            _ = Guest();
        }

        Assert.True(rig.RunUntil(() => guest is not null));
        Assert.Empty(guest!);
        using (rig.App.Enter())
        {
            _ = rig.Manager.StartConnecting();
        }

        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.Authenticated && rig.Session.Id.Length > 0, 20), string.Join("\n", rig.Lines));
        Assert.Single(launcher.Links);
        Assert.Equal(wallet.Address, rig.Session.AccountNumber);
        // The bird is selected some frames after the state has changed, so it is polled for and
        // not read at once.
        Assert.True(rig.RunUntil(() => rig.Session.GetSelectedBird() is not null), "the starter bird is not selected after the sign-in");

        // the server knows the wallet now: the same user id and the starter bird every new wallet gets
        Utils.Models.Responses.BirdModel[]? birds = null;
        async Task List() => birds = await rig.Session.GetMyBirds();
        using (rig.App.Enter())
        {
            _ = List();
        }

        Assert.True(rig.RunUntil(() => birds is not null, 10));
        // The same call as the guest's now has to give exactly one bird, which also shows that the
        // guest's empty list was not reused.
        var bird = Assert.Single(birds!);
        Assert.False(bird.IsEgg);
        // Asks the server directly, without the game's own client: the session's credential in the
        // "signature" header must lead to the same user id the game holds.
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/v1/users/user/auth");
        request.Headers.Add("signature", rig.Session.Signature);
        using var reply = await http.SendAsync(request);
        Assert.Contains(rig.Session.Id, await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        await ((WalletConnectClient)rig.Wallet).DisposeAsync();
    }

    [Fact]
    public async Task ConnectSignAndStaySignedInAcrossARestartOfTheGame()
    {
        await using var relay = await WalletRelayServer.StartAsync();
        var wallet = await Wallet(relay.Url, _ => true);
        await using var responder = wallet.Responder;

        // The block ends the first game completely before the second opens the same store, while
        // the relay and the wallet keep running.
        using (var rig = Game(relay.Url, wallet, out var launcher))
        {
            Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.ReadyToConnect));
            using (rig.App.Enter())
            {
                _ = rig.Manager.StartConnecting();
            }

            Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.Authenticated && rig.Session.Id == "user-7"));
            Assert.Single(launcher.Links);
            Assert.StartsWith("wc:", launcher.Links[0], StringComparison.Ordinal);
            Assert.Equal(wallet.Address, rig.Session.AccountNumber);
            // The address is recovered from the stored credential, so this checks who signed and
            // not just what the session says.
            Assert.Equal(wallet.Address, CryptoLogicRig.WalletOf(rig.Session.Signature), StringComparer.OrdinalIgnoreCase);
            await ((WalletConnectClient)rig.Wallet).DisposeAsync();
        }

        // the game comes back: signed in at once, and the wallet session is still there to sign with
        using (var rig = Game(relay.Url, wallet, out _))
        {
            // A single frame has to be enough: the state comes from the stored credential and does
            // not wait for the relay.
            rig.Step();
            Assert.Equal(State.Authenticated, rig.Manager.CurrentState);
            // A restored session and an open relay connection are separate conditions, and the
            // signing request below needs both.
            Assert.True(rig.RunUntil(() => rig.Wallet.IsConnected && rig.Wallet.IsTransportConnected));
            Assert.Equal(wallet.Address, rig.Wallet.Accounts[0]);
            string? second = null;
            async Task Sign() => second = await rig.Wallet.PersonalSignAsync("again", rig.Wallet.Accounts[0]);
            using (rig.App.Enter())
            {
                _ = Sign();
            }

            Assert.True(rig.RunUntil(() => second is not null));
            // Recovering the signer from the signature proves that the restored session reached
            // the same wallet key.
            Assert.Equal(wallet.Address, new EthereumMessageSigner().EncodeUTF8AndEcRecover("again", second), StringComparer.OrdinalIgnoreCase);
            await ((WalletConnectClient)rig.Wallet).DisposeAsync();
        }
    }

    [Fact]
    public async Task ARefusedSignatureComesBackAsDeclinedAndStoresNothing()
    {
        await using var relay = await WalletRelayServer.StartAsync();
        // Only connection prompts are approved, so the signing prompt that StartConnecting raises
        // by itself is refused as well.
        var wallet = await Wallet(relay.Url, p => p.Kind == WalletPromptKind.Connection);
        await using var responder = wallet.Responder;
        using var rig = Game(relay.Url, wallet, out _);
        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.ReadyToConnect));

        string? result = null;
        async Task Connect()
        {
            await rig.Manager.StartConnecting();
        }

        using (rig.App.Enter())
        {
            _ = Connect();
        }

        Assert.True(rig.RunUntil(() => rig.Wallet.IsConnected));
        // PersonalSign is called directly because its result string is what the test is after: a
        // refusal comes back as the value "declined", not as an exception.
        async Task Sign() => result = await rig.Manager.PersonalSign("0x Hi Dovra Birds!", 0);
        // From here each prompt is refused, whatever its kind.
        wallet.AutoAnswer = _ => false;
        using (rig.App.Enter())
        {
            _ = Sign();
        }

        Assert.True(rig.RunUntil(() => result is not null));
        Assert.Equal("declined", result);
        Assert.Equal(string.Empty, rig.Session.Signature);
        await ((WalletConnectClient)rig.Wallet).DisposeAsync();
    }
}
