/*
 * Signs the headless game in with a wallet that runs as a JavaScript SDK script, with a real relay
 * between them. Each test starts the relay first, then the script with the relay's URL, waits for
 * its "ready" event, and only then builds the game, whose launcher passes the pairing link to the
 * script. Game() returns with the connection attempt already running, and RunUntil steps the game
 * while the test polls its state, its banner or the script's reported events. The client is
 * disposed by hand at the end of each test, ahead of the rig, the script and the relay.
 */
using Game.Signin.Wallet;
using Game.Tests.Server.Support;
using Nethereum.Signer;
using TestSupport;
using UI;
using WalletRelay;
using State = Utils.WalletAuthenticationManager.State;

namespace Game.Tests.Signin.Wallet;

/// <summary>
/// The game's sign-in with the official JavaScript SDK as the player's wallet (tests/Interop), through our relay: the
/// game server's "/relay" or the standalone one, the proposal published or sent with the relay's one call.
/// </summary>
public sealed class SdkWalletSignInTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case finds the database
    /// or the stored credentials of another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>The deep link of the test: hands the pairing link to the SDK wallet.</summary>
    private sealed class SdkLauncher(SdkScript wallet) : IWalletLauncher
    {
        /// <summary>
        /// The chosen wallet entry is ignored. The link travels over the same channel as the "ping"
        /// and "delete" commands, and the script's answer comes back to the game through the relay.
        /// </summary>
        public void Open(string pairingUri, WalletEntry? entry) => wallet.Send(pairingUri);
    }

    /// <summary>
    /// GameServer is null for the standalone relay. Host is whichever server was started, so "await
    /// using" on the record stops the right one.
    /// </summary>
    private sealed record Relay(string Url, Uri? GameServer, IAsyncDisposable Host) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => Host.DisposeAsync();
    }

    private async Task<Relay> StartRelay(bool inGameServer)
    {
        if (!inGameServer)
        {
            var relay = await WalletRelayServer.StartAsync();
            return new Relay(relay.Url, null, relay);
        }

        // Port 0 lets the system pick a free port, so the address can only be read from the server
        // once it has started.
        var server = await GameServer.GameServerHost.StartAsync(
            new GameServer.GameServerOptions { Database = Path.Combine(_folder.Path, "game-server.db"), MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning },
            ["http://127.0.0.1:0"]);
        return new Relay(new UriBuilder(new Uri(server.BaseAddress, "relay")) { Scheme = "ws" }.Uri.AbsoluteUri, server.BaseAddress, server);
    }

    private CryptoLogicRig Game(Relay relay, SdkScript wallet, bool proposeCall = false)
    {
        var rig = CryptoLogicRig.WithWalletConnect(relay.Url, new SdkLauncher(wallet), Path.Combine(_folder.Path, "game-protected"), relay.GameServer, proposeCall);
        // An attempt is started only from ReadyToConnect; the rig's log lines become the failure
        // message if the scene does not get there.
        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.ReadyToConnect, 30), string.Join("\n", rig.Lines));
        using (rig.App.Enter())
        {
            // Not awaited: the attempt goes on while the caller steps frames with RunUntil, and
            // its outcome is read from the manager and the session.
            _ = rig.Manager.StartConnecting();
        }

        return rig;
    }

    /// <summary>
    /// The account and the wallet read out of the session's credential must both be the script's
    /// address. Case is ignored because in a hex address it only carries a checksum.
    /// </summary>
    private static void AssertSignedInAs(CryptoLogicRig rig, string address)
    {
        Assert.Equal(address, rig.Session.AccountNumber, StringComparer.OrdinalIgnoreCase);
        Assert.Equal(address, CryptoLogicRig.WalletOf(rig.Session.Signature), StringComparer.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public async Task TheSdkWalletSignsInThroughEitherRelayWithEitherProposal(bool relayInGameServer, bool proposeCall)
    {
        await using var relay = await StartRelay(relayInGameServer);
        using var wallet = SdkScript.Start("sdk-wallet.cjs", "--relay", relay.Url);
        var address = (await wallet.NextAsync("ready"))["address"]!.GetValue<string>();
        using var rig = Game(relay, wallet, proposeCall);

        // The state alone is not enough: a stored credential gives Authenticated without any
        // server call. A user id in the session shows that the server answered too.
        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.Authenticated && rig.Session.Id.Length > 0, 60), string.Join("\n", rig.Lines) + wallet.Transcript);
        AssertSignedInAs(rig, address);
        Assert.DoesNotContain(rig.Lines, l => l.Contains("was dropped", StringComparison.Ordinal));
        // The rig exposes the wallet by a more general type, hence the cast. Its asynchronous
        // disposal is awaited here, while the relay is still up.
        await ((WalletConnectClient)rig.Wallet).DisposeAsync();
    }

    [Fact]
    public async Task AWalletTakingTwentySecondsAtEachPromptIsSignedInWithoutEverFallingBack()
    {
        await using var relay = await StartRelay(inGameServer: false);
        // The script waits 20 at each prompt, so the connection and the signature together take
        // about 40 seconds, and each wait below has a limit above 20.
        using var wallet = SdkScript.Start("sdk-wallet.cjs", "--relay", relay.Url, "--delay", "20");
        var address = (await wallet.NextAsync("ready"))["address"]!.GetValue<string>();
        var announced = new List<State>();
        using var rig = Game(relay, wallet);
        // Game() has already announced Connecting by now, which is why the expected list further
        // down begins with WaitSignature.
        rig.Manager.OnStateUpdated += () => announced.Add(rig.Manager.CurrentState);
        var banner = rig.Parts!.PromptBanner;

        Assert.True(rig.RunUntil(() => banner.Shown == WalletWaitTexts.ApproveConnection, 30));
        Assert.True(rig.RunUntil(() => banner.Shown == WalletWaitTexts.SignGreeting, 60), string.Join("\n", rig.Lines) + wallet.Transcript);
        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.Authenticated && rig.Session.Id.Length > 0, 60), string.Join("\n", rig.Lines) + wallet.Transcript);
        AssertSignedInAs(rig, address);
        // An exact list: a fallback to ReadyToConnect or a second attempt would add entries, even
        // if the sign-in succeeded in the end.
        Assert.Equal([State.WaitSignature, State.Authenticated], announced);
        rig.Step(2);
        Assert.Null(banner.Shown);
        await ((WalletConnectClient)rig.Wallet).DisposeAsync();
    }

    /// <summary>
    /// The first value is both the script's switch and the key to what the test expects of the
    /// script afterwards.
    /// </summary>
    [Theory]
    [InlineData("--connect", "The wallet declined the connection.")]
    [InlineData("--sign", "The wallet declined to sign the sign-in message.")]
    public async Task ARefusalInTheSdkWalletSaysSoAtOnceAndConnectWorksAgain(string refused, string words)
    {
        await using var relay = await StartRelay(inGameServer: false);
        using var wallet = SdkScript.Start("sdk-wallet.cjs", "--relay", relay.Url, refused, "reject");
        await wallet.NextAsync("ready");
        using var rig = Game(relay, wallet);
        var banner = rig.Parts!.PromptBanner;

        Assert.True(rig.RunUntil(() => banner.Shown == words, 30), string.Join("\n", rig.Lines) + wallet.Transcript);
        // A refused connection is reported as "rejected". A refused signature counts as
        // "answered", since the request did get a reply.
        Assert.True(wallet.Saw(refused == "--connect" ? "rejected" : "answered"));
        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.ReadyToConnect, 30), string.Join("\n", rig.Lines));
        Assert.Equal(string.Empty, rig.Session.Signature);
        // Only the signing case has an approved session to close. "peer" tells the game's delete
        // from one the wallet made itself.
        if (refused == "--sign")
        {
            // the game closed the session it could not sign in with
            Assert.True(rig.RunUntil(() => wallet.Saw("deleted", e => e["by"]!.GetValue<string>() == "peer"), 30), wallet.Transcript);
        }

        await ((WalletConnectClient)rig.Wallet).DisposeAsync();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ADeleteFromEitherSideEndsTheWalletSessionAndOnlyTheGamesOwnSignsOut(bool fromWallet)
    {
        await using var relay = await StartRelay(inGameServer: true);
        using var wallet = SdkScript.Start("sdk-wallet.cjs", "--relay", relay.Url);
        var address = (await wallet.NextAsync("ready"))["address"]!.GetValue<string>();
        using var rig = Game(relay, wallet);
        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.Authenticated && rig.Session.Id.Length > 0, 60), string.Join("\n", rig.Lines) + wallet.Transcript);
        // The ping shows that the session is alive, so its end below can be put down to the
        // delete.
        wallet.Send("ping");
        await wallet.NextAsync("ping");

        if (fromWallet)
        {
            wallet.Send("delete");
            await wallet.NextAsync("deleted");
            Assert.True(rig.RunUntil(() => !rig.Wallet.IsConnected, 30));
            // Ten more frames give the manager time to react to the lost wallet session. It must
            // not: the player stays signed in by the credential, which does not need the wallet
            // any more.
            rig.Step(10);
            Assert.Equal(State.Authenticated, rig.Manager.CurrentState);
            AssertSignedInAs(rig, address);
        }
        else
        {
            using (rig.App.Enter())
            {
                rig.Manager.StartDisconnecting();
            }

            // Signing out in the game must reach the wallet as a delete from its peer, as well as
            // clear the game's own credential.
            Assert.True(rig.RunUntil(() => wallet.Saw("deleted", e => e["by"]!.GetValue<string>() == "peer"), 30), wallet.Transcript);
            Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.ReadyToConnect, 30));
            Assert.Equal(string.Empty, rig.Session.Signature);
        }

        await ((WalletConnectClient)rig.Wallet).DisposeAsync();
    }
}
