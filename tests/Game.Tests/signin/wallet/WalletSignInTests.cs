/*
 * Plays the sign-in scene with a scripted wallet and scripted server answers, so that each wait
 * can be held open, approved, refused or cancelled at a chosen frame. A test builds the rig,
 * enters the app to click or to start an attempt, leaves it again, and steps frames before looking
 * at the manager, the banner and what the wallet recorded. A frame is 0.02 s, so 50 steps are one
 * second and the long waits cost little real time. Several tests hold the signature back with a
 * TaskCompletionSource and complete it themselves.
 */
using Engine;
using Engine.UI;
using Game.Scenes;
using Game.Signin;
using Game.Signin.Wallet;
using Game.Tests.Server.Support;
using Nethereum.Signer;
using UI;
using Utils;
using State = Utils.WalletAuthenticationManager.State;

namespace Game.Tests.Signin.Wallet;

/// <summary>The wallet sign-in of the "CryptoLogic" scene on a headless client, step by step in frame time.</summary>
public sealed class WalletSignInTests
{
    /// <summary>
    /// Lets a test set demo mode from a component in the scene; the flag is the one thing that
    /// differs between the two runs of the five-click test.
    /// </summary>
    private sealed class DemoSwitch : Component, IDemoModeSource
    {
        public bool IsDemoModeEnabled { get; set; }
    }

    /// <summary>
    /// Objects are created inside App.Enter(), and the tests call this before they step the rig.
    /// The second value is the button inside the widget, whose Interactable shows whether the
    /// player may press it.
    /// </summary>
    private static (MenuConnectButton Button, Button Connect) ConnectWidget(CryptoLogicRig rig)
    {
        using (rig.App.Enter())
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = CryptoLogicScene.BuildConnectWidget(canvas.Transform);
            return (button, button.Button!);
        }
    }

    [Fact]
    public void ConnectApproveAndSignTheServersSignInMessageSignsInWithTheWalletsAddress()
    {
        var wallet = new ScriptedWallet();
        // Set after construction because the lambda signs with the wallet's own key. The 200 ms
        // delay is real time, so WaitSignature lasts for some frames and does not pass at once.
        wallet.Sign = async (message, _) =>
        {
            await Task.Delay(200);
            return new EthereumMessageSigner().EncodeUTF8AndSign(message, wallet.Key);
        };
        using var rig = new CryptoLogicRig(wallet);
        var (button, connect) = ConnectWidget(rig);
        var announced = new List<State>();
        // Collects each announced state in order; the last assertion compares the whole list, so a
        // repeated or an extra announcement fails the test.
        rig.Manager.OnStateUpdated += () => announced.Add(rig.Manager.CurrentState);
        rig.Step(2);
        Assert.Empty(announced); // ReadyToConnect was announced at the start, before this subscription

        Assert.Equal(137, wallet.ChainId);

        // the wallet choice under the button switches between the desktop app and a phone (QR code)
        var choice = button.GetComponentInChildren<WalletChoiceButton>()!;
        Assert.Equal("WALLET: THIS COMPUTER", choice.Caption!.Content);
        using (rig.App.Enter())
        {
            choice.Button!.Click();
        }

        Assert.Equal(WalletEntry.Phone, wallet.SelectedWallet);
        Assert.Equal("WALLET: PHONE (QR)", choice.Caption.Content);
        using (rig.App.Enter())
        {
            // The second click goes back to the desktop app, which the later check of the opened
            // wallet relies on. Neither click may start a connection.
            choice.Button.Click();
        }

        Assert.Equal(WalletEntry.Desktop, wallet.SelectedWallet);
        Assert.Equal(State.ReadyToConnect, rig.Manager.CurrentState);
        Assert.True(connect.Interactable);
        Assert.Equal("Connect", button.Text!.Content);

        using (rig.App.Enter())
        {
            // Goes through the widget's own handler and not the manager, so the path from the
            // button to the sign-in is covered too.
            button.OnButtonClick();
        }

        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.Authenticated && rig.Session.Id == "user-7"));
        Assert.Equal([WalletEntry.Desktop.Name], wallet.Opened);
        // The wallet was asked to sign the server's sign-in message (hex of its UTF-8), which the server then took.
        var signed = Assert.Single(rig.Challenges.SignedMessages);
        // The request carries lower-case hex of the text's UTF-8 bytes: "Hi" would be sent as
        // 0x4869.
        Assert.Equal(["0x" + Convert.ToHexStringLower(System.Text.Encoding.UTF8.GetBytes(signed))], wallet.SignRequests);
        // Parsing the signed text shows that it names this wallet's address and holds the greeting
        // as its statement, so the greeting alone is not what gets signed.
        var message = WalletConnect.Protocol.SiweMessage.Parse(signed);
        Assert.Equal(wallet.Key.GetPublicAddress(), message.Address);
        Assert.Equal("0x Hi Dovra Birds!", message.Statement);
        Assert.Equal(wallet.Key.GetPublicAddress(), rig.Session.AccountNumber);

        // The session's credential is the server's token, not the signature; every later call carries it.
        Assert.Equal(ChallengeRoutes.TokenOf(wallet.Key.GetPublicAddress()), rig.Session.Signature);
        // At least one user request must have carried the token in its "signature" header.
        Assert.Contains(rig.Server.Requests, r => r.RawUrl.Contains("users/user/auth", StringComparison.Ordinal) && r.Headers["signature"] == rig.Session.Signature);

        rig.Step(2);
        var address = wallet.Key.GetPublicAddress();
        // The label keeps only the last four characters, so an address ending in Beef is shown as
        // 0x...Beef.
        Assert.Equal("0x..." + address[^4..], button.WalletText!.Content);
        Assert.False(button.ConnectButtonObject!.ActiveSelf);
        Assert.True(button.DisconnectButtonObject!.ActiveSelf);

        // each change announced once: connecting, waiting for the signature, signed in
        Assert.Equal([State.Connecting, State.WaitSignature, State.Authenticated], announced);
    }

    [Fact]
    public void ConnectWorksWhenTheSceneWasLoadedTwiceBeforeItsFirstFrame()
    {
        // the copy that destroys itself must not be the wallet panel the sign-in connects through
        var wallet = new ScriptedWallet { ApproveOnOpen = false };
        using var rig = new CryptoLogicRig(wallet, loads: 2);
        rig.Step(2);
        using (rig.App.Enter())
        {
            _ = rig.Manager.StartConnecting();
        }

        Assert.True(rig.RunUntil(() => wallet.Opened.Count == 1));
        // Two seconds of frames in which the attempt must neither fail nor finish by itself.
        rig.Step(100);
        Assert.Equal(State.Connecting, rig.Manager.CurrentState);
        wallet.Approve();
        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.Authenticated && rig.Session.Id == "user-7"));
    }

    [Fact]
    public void AStoredSessionIsAuthenticatedAtOnceWithoutASigningRequest()
    {
        var wallet = new ScriptedWallet { IsReadyForUserPrompt = false };
        // The callback puts a credential with ten minutes left into the session. Its address is
        // not the scripted wallet's, so a sign-in made through that wallet would show a different
        // account.
        using var rig = new CryptoLogicRig(wallet, app =>
        {
            var session = app.Services.Get<UserManager>();
            session.AccountNumber = "0xAbCdEf000000000000000000000000000000Beef";
            session.Signature = ChallengeRoutes.TokenOf("0xAbCdEf000000000000000000000000000000Beef");
            session.TokenExpiresAt = DateTimeOffset.UtcNow.AddMinutes(10);
        });
        var (button, connect) = ConnectWidget(rig);
        rig.Step(2);

        Assert.Equal(State.Authenticated, rig.Manager.CurrentState);
        Assert.Equal("0x...Beef", button.WalletText!.Content);
        Assert.True(connect.Interactable);
        // Two more seconds of frames: a late signing request or server call would show up in the
        // two lists below.
        rig.Step(100);
        Assert.Empty(wallet.SignRequests);
        Assert.Empty(rig.Server.Requests);
    }

    [Fact]
    public void TheTenSecondLimitCoversTheRelayAndTheLinkWhileThePersonTakesTheTimeTheyNeed()
    {
        // With the transport down the attempt cannot get as far as opening the wallet, so it is
        // stuck in the part that has a time limit.
        var wallet = new ScriptedWallet { ApproveOnOpen = false, IsTransportConnected = false };
        using var rig = new CryptoLogicRig(wallet);
        var (button, connect) = ConnectWidget(rig);
        var banner = rig.Parts!.PromptBanner;
        rig.Step();
        bool? outcome = null;
        // The connection is called directly because its bool result is not visible through the
        // manager. Null means still waiting, false means given up.
        async Task Attempt() => outcome = await rig.Parts!.Connection.ConnectToWallet();
        using (rig.App.Enter())
        {
            _ = Attempt();
        }

        // no relay: the machine's part runs out after 10 s of frames, in words
        rig.Step(490); // 9.8 s of frames
        Assert.Null(outcome);
        // 490 + 15 frames make 10.1 s, so the two checks stand on either side of the ten-second
        // limit.
        rig.Step(15);
        Assert.False(outcome);
        // The wallet must not be opened for a link that no relay could carry.
        Assert.Empty(wallet.Opened);
        Assert.Contains(rig.Lines, l => l.StartsWith("Wallet connection failed", StringComparison.Ordinal));
        Assert.Equal(WalletWaitTexts.RelayUnreachable, banner.Shown);

        // with the relay the wallet opens at once; the person then takes half a minute and is connected
        wallet.IsTransportConnected = true;
        using (rig.App.Enter())
        {
            button.OnButtonClick();
        }

        // Three times the limit, and still Connecting: once the wallet is open, the clock no
        // longer runs against the person.
        rig.Step(1500); // 30 s of frames
        Assert.Equal([WalletEntry.Desktop.Name], wallet.Opened);
        Assert.Equal(State.Connecting, rig.Manager.CurrentState);
        Assert.Equal("Connecting", button.Text!.Content);
        Assert.False(connect.Interactable);
        Assert.Equal("Approve the connection in your wallet", banner.Shown);
        Assert.Equal(WalletPromptBanner.CancelText, banner.ButtonCaption!.Content);

        wallet.Approve();
        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.Authenticated && rig.Session.Id == "user-7"));
        rig.Step(2);
        Assert.Null(banner.Shown);
    }

    /// <summary>
    /// The words are what the banner must show afterwards. Null means that it must be gone, as
    /// after the player's own Cancel.
    /// </summary>
    [Theory]
    [InlineData(WalletWaitEnd.Declined, "The wallet declined the connection.")]
    [InlineData(WalletWaitEnd.Expired, "The connection request expired in the wallet. Press Connect to try again.")]
    [InlineData(WalletWaitEnd.RelayLost, "The connection to the wallet relay was lost.")]
    [InlineData(WalletWaitEnd.Cancelled, null)]
    public void AConnectionWaitThatEndsWithoutApprovalComesBackAtOnceAndConnectWorksAgain(WalletWaitEnd end, string? words)
    {
        // The phone entry is chosen so that the QR panel opens, and the test can check that it
        // closes again with the wait.
        var wallet = new ScriptedWallet { ApproveOnOpen = false, SelectedWallet = WalletEntry.Phone };
        using var rig = new CryptoLogicRig(wallet);
        var (button, connect) = ConnectWidget(rig);
        var banner = rig.Parts!.PromptBanner;
        rig.Step();
        using (rig.App.Enter())
        {
            button.OnButtonClick();
        }

        rig.Step(600); // 12 s of frames: past the machine's limit, the person still has the prompt
        Assert.Equal(State.Connecting, rig.Manager.CurrentState);
        Assert.True(rig.Parts.QrPanel.Panel!.ActiveSelf);
        // Cancel is pressed in the game, on the banner's button. The other three ends are reported
        // from the wallet's side.
        if (end == WalletWaitEnd.Cancelled)
        {
            using (rig.App.Enter())
            {
                banner.Button!.Click();
            }
        }
        else
        {
            wallet.EndConnectionWait(end);
        }

        // Three frames are 0.06 s, so the way back to ReadyToConnect cannot depend on a timeout.
        rig.Step(3);
        Assert.Equal(State.ReadyToConnect, rig.Manager.CurrentState);
        Assert.Equal("Connect", button.Text!.Content);
        Assert.True(connect.Interactable);
        Assert.Equal(words, banner.Shown);
        // The wait must end exactly once, and the wallet must be told both which wait it was and
        // why it ended.
        Assert.Equal([(WalletWait.Connection, end)], wallet.Ended);
        Assert.False(rig.Parts.QrPanel.Panel.ActiveSelf);

        // the player's own Cancel is no failure of the wallet (no error, no error banner)
        Assert.Equal(end != WalletWaitEnd.Cancelled, rig.Lines.Exists(l => l.StartsWith("Wallet connection failed", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false, "The wallet declined to sign the sign-in message.")] // refused in the wallet
    [InlineData(true, null)] // Cancel in the game
    public void ASigningWaitThatEndsWithoutASignatureClosesTheSessionAtOnce(bool cancel, string? words)
    {
        // Leaves the signing request open until the test completes it. In the Cancel case it is
        // never completed, so the game has to stop waiting by itself.
        var pending = new TaskCompletionSource<string>();
        // SignReachesPerson marks the request as being in front of the player, which keeps the
        // watchdog from ending the wait.
        var wallet = new ScriptedWallet { SignReachesPerson = true, Sign = (_, _) => pending.Task };
        using var rig = new CryptoLogicRig(wallet);
        var banner = rig.Parts!.PromptBanner;
        rig.Step();
        using (rig.App.Enter())
        {
            _ = rig.Manager.StartConnecting();
        }

        Assert.True(rig.RunUntil(() => wallet.SignRequests.Count == 1));
        rig.Step(100);
        Assert.Equal(State.WaitSignature, rig.Manager.CurrentState);
        Assert.Equal("Sign the sign-in message in your wallet", banner.Shown);
        if (cancel)
        {
            using (rig.App.Enter())
            {
                banner.Button!.Click();
            }
        }
        else
        {
            // A refusal in the wallet reaches the game as this exception from the signing task.
            pending.SetException(new WalletDeclinedException("User rejected."));
        }

        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.ReadyToConnect, 2));
        // The approved session is of no use without a signature, so it is closed, once. The single
        // signing request at the end shows that the player is not asked a second time.
        Assert.Equal(1, wallet.Closes);
        Assert.Equal(string.Empty, rig.Session.Signature);
        Assert.Equal(words, banner.Shown);
        Assert.Single(wallet.SignRequests);
    }

    [Fact]
    public void APersonTakingHalfAMinuteToSignIsSignedInAndTheWatchdogLeavesThemAlone()
    {
        var pending = new TaskCompletionSource<string>();
        string? asked = null;
        var wallet = new ScriptedWallet
        {
            SignReachesPerson = true,
            Sign = (message, _) =>
            {
                // The text comes from the server and is known only when the request arrives, so it
                // is kept here to be signed later.
                asked = message;
                return pending.Task;
            },
        };
        using var rig = new CryptoLogicRig(wallet);
        rig.Step();
        using (rig.App.Enter())
        {
            _ = rig.Manager.StartConnecting();
        }

        Assert.True(rig.RunUntil(() => wallet.SignRequests.Count == 1));
        rig.Step(1500); // 30 s of frames
        // Half a minute is well past the eleven seconds or so after which the watchdog closes the
        // session in the next test.
        Assert.Equal(0, wallet.Closes);
        Assert.Equal(State.WaitSignature, rig.Manager.CurrentState);

        pending.SetResult(new EthereumMessageSigner().EncodeUTF8AndSign(asked!, wallet.Key));
        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.Authenticated && rig.Session.Id == "user-7"));
        // Another 12 s of frames, longer than a whole watchdog run: one left over from the signing
        // would have closed the session by now.
        rig.Step(600);
        Assert.Equal(0, wallet.Closes);
        Assert.Equal(0, rig.Manager.RunningWatchdogs);
    }

    [Fact]
    public void AWatchdogPastItsTenthWaitDisconnectsEvenIfTheSignatureCameInTheLastSecond()
    {
        var pending = new TaskCompletionSource<string>();
        // SignReachesPerson is not set here, so nobody is known to be looking at the prompt and
        // the watchdog keeps counting.
        var wallet = new ScriptedWallet { Sign = (_, _) => pending.Task };
        using var rig = new CryptoLogicRig(wallet);
        rig.Step();
        using (rig.App.Enter())
        {
            _ = rig.Manager.StartConnecting();
        }

        Assert.True(rig.RunUntil(() => wallet.SignRequests.Count == 1));
        var start = rig.App.Time.FrameTime;
        // Measured in frame time, which the steps move forward, so the moment does not depend on
        // how fast the machine is. At 10.5 s the tenth wait is over.
        while (rig.App.Time.FrameTime - start < 10.5)
        {
            rig.Step();
        }

        pending.SetResult(new EthereumMessageSigner().EncodeUTF8AndSign("0x Hi Dovra Birds!", wallet.Key));
        // The signature arrives at 10.5 s, and by 11.3 s the session must still have been closed,
        // exactly once.
        while (rig.App.Time.FrameTime - start < 11.3)
        {
            rig.Step();
        }

        Assert.Equal(1, wallet.Closes);
        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState != State.Authenticated));
        Assert.Equal(string.Empty, rig.Session.Signature);
    }

    /// <summary>
    /// The same clicks are made in both runs. With demo mode the fifth one signs in and sets the
    /// count back to 0; without it the count simply goes on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FiveQuickClicksSignInAsTheDemoAccountOnlyInDemoMode(bool demoMode)
    {
        var wallet = new ScriptedWallet();
        using var rig = new CryptoLogicRig(wallet);
        DemoAccountSelector selector;
        Button target;
        using (rig.App.Enter())
        {
            // Created together with the selector, before the first frame is stepped.
            new GameObject("Update Checker").AddComponent<DemoSwitch>().IsDemoModeEnabled = demoMode;
            var go = new GameObject("Logo");
            target = go.AddComponent<Button>();
            selector = go.AddComponent<DemoAccountSelector>();
        }

        rig.Step();
        // Each click is followed by frames of its own, so the selector sees the clicks at
        // different times and not all in one frame.
        void Click()
        {
            using (rig.App.Enter())
            {
                target.Click();
            }

            rig.Step(10); // 0.2 s apart
        }

        for (var i = 0; i < 4; i++)
        {
            Click();
        }

        // Four clicks are one short, so nobody may be signed in yet, in either mode.
        Assert.Equal(4, selector.ClickCount);
        Assert.False(rig.Session.IsAuthenticated);

        // a pause of a second or more starts the count again at 1
        rig.Step(50);
        Click();
        Assert.Equal(1, selector.ClickCount);
        // Together with the click that restarted the count, these four make five.
        for (var i = 0; i < 4; i++)
        {
            Click();
        }

        if (demoMode)
        {
            Assert.Equal(0, selector.ClickCount);
            Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.Authenticated && rig.Session.Id == "user-7"));
            Assert.Equal(CryptoLogicRig.DemoAddress, rig.Session.AccountNumber);
            Assert.Equal(ChallengeRoutes.TokenOf(CryptoLogicRig.DemoAddress), rig.Session.Signature);
            // The demo account gets its token without the player's wallet being asked for
            // anything.
            Assert.Empty(wallet.SignRequests);
        }
        else
        {
            // Outside demo mode the fifth click has no effect: the count moves on to 5 and then 6
            // without a reset.
            Assert.Equal(5, selector.ClickCount);
            Click();
            Assert.Equal(6, selector.ClickCount);
            // A further 0.4 s of frames, so that a sign-in starting late would be noticed.
            rig.Step(20);
            Assert.False(rig.Session.IsAuthenticated);
            Assert.Equal(State.ReadyToConnect, rig.Manager.CurrentState);
        }
    }

    [Fact]
    public void DisconnectingClearsTheSignatureKeepsAccountAndUserIdAndASecondSceneCopyDestroysItself()
    {
        var wallet = new ScriptedWallet();
        using var rig = new CryptoLogicRig(wallet);
        rig.Step();
        using (rig.App.Enter())
        {
            _ = rig.Manager.StartConnecting();
        }

        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.Authenticated && rig.Session.Id == "user-7"));
        using (rig.App.Enter())
        {
            // An additive load puts a second copy of the scene beside the running one, and with it
            // a second manager.
            rig.App.Scenes.Load(CryptoLogicScene.Name, Engine.Scenes.LoadMode.Additive);
        }

        // The copy needs frames to destroy itself, so the managers are counted only after these.
        rig.Step(2);
        using (rig.App.Enter())
        {
            Assert.Single(GameObject.FindObjectsOfType<WalletAuthenticationManager>());
            // The instance must still be the first manager, the one that holds the sign-in; the
            // disconnect below goes through it.
            Assert.Same(rig.Manager, WalletAuthenticationManager.Instance);
            rig.Manager.StartDisconnecting();
        }

        Assert.True(rig.RunUntil(() => rig.Manager.CurrentState == State.ReadyToConnect));
        Assert.Equal(1, wallet.Closes);
        Assert.Equal(string.Empty, rig.Session.Signature);
        // Only the credential is cleared, and that is enough to be signed out. The account and the
        // user id stay in the session, so neither of them tells whether someone is signed in.
        Assert.Equal(wallet.Key.GetPublicAddress(), rig.Session.AccountNumber);
        Assert.Equal("user-7", rig.Session.Id);
    }
}
