using Engine;
using Engine.Routines;
using Game.Signin.Wallet;
using Game.Util;
using Protocol.SignIn;

namespace Utils;

/// <summary>
/// The wallet sign-in: derives the sign-in state from the wallet session and the stored session and
/// announces each change (on every physics step and after each step of its own), asks the connected
/// wallet to sign the game server's sign-in message (its nonce, with the greeting as the statement),
/// exchanges the signature for a session, and watches a
/// signing request so that one that never reaches the wallet is given up after 11 seconds. Once the
/// wallet has the request, its person takes the time they need; a refusal, an expiry, a lost relay or
/// Cancel close the session at once, so Connect works again.
/// Lives in the "CryptoLogic" scene and survives every scene change; a second copy destroys itself.
/// </summary>
public sealed class WalletAuthenticationManager : Component
{
    public const string Greeting = SignInGreeting.Text;
    public const string Declined = "declined";
    public const int WatchdogSeconds = 11;

    private bool _connecting;
    private bool _waitingSignResult;
    private string _signResult = string.Empty;
    private State _previousState = State.NotReadyToConnect;
    private WalletConnectionManager? _walletConnectionManager;
    private IWalletConnection? _subscribed;
    private bool _disconnecting;

    /// <summary>The sign-in state (32-bit values as stored nowhere: it is always derived).</summary>
    public enum State
    {
        NotReadyToConnect = 0,
        ReadyToConnect = 1,
        Connecting = 2,
        WaitSignature = 3,
        Authenticated = 4,
    }

    /// <summary>The running client's live instance, or null before the "CryptoLogic" scene started.</summary>
    public static WalletAuthenticationManager? Instance => LiveInstance.Of<WalletAuthenticationManager>();

    /// <summary>Raised when the derived state differs from the state last announced.</summary>
    public event Action? OnStateUpdated;

    /// <summary>The derived state, first match wins: signature stored, session connected, connecting, session ready for a prompt.</summary>
    public State CurrentState
    {
        get
        {
            if (Session.IsAuthenticated)
            {
                return State.Authenticated;
            }

            var wallet = Wallet;
            if (wallet is not null && wallet.IsConnected)
            {
                return State.WaitSignature;
            }

            if (_connecting)
            {
                return State.Connecting;
            }

            return wallet is not null && wallet.IsReadyForUserPrompt ? State.ReadyToConnect : State.NotReadyToConnect;
        }
    }

    /// <summary>How many signing watchdogs run now (for tests and diagnostics).</summary>
    public int RunningWatchdogs { get; private set; }

    private IWalletConnection? Wallet => App.Services.TryGet<IWalletConnection>(out var wallet) ? wallet : null;

    private BaseUserManager Session => App.Services.Get<BaseUserManager>();

    /// <summary>Starts a wallet connection (the connect button in <see cref="State.ReadyToConnect"/>).</summary>
    public async Task StartConnecting()
    {
        _connecting = true;
        UpdateState();
        // The live panel: a second copy of the scene that destroyed itself may have been the one found at start.
        var manager = _walletConnectionManager is { IsDestroyed: false } found ? found : WalletConnectionManager.Instance;
        var connected = manager is not null && await manager.ConnectToWallet();
        if (!connected)
        {
            _connecting = false;
        }

        UpdateState();
    }

    /// <summary>Drops the wallet session, prepares a fresh one and signs out (fire and forget).</summary>
    public void StartDisconnecting() => _ = Run(DisconnectAsync());

    /// <summary>Reads the account, obtains its signature of the server's sign-in message and signs in (fire and forget).</summary>
    public void OnWalletConnected() => _ = Run(OnWalletConnectedAsync());

    public void Connected() => OnWalletConnected();

    public void ConnectError() => _connecting = false;

    public void DisConnected()
    {
        _connecting = false;
        _waitingSignResult = false;
        Session.SignOut();
        UpdateState();
    }

    public void SetPersonalSign(string value)
    {
        _signResult = value ?? string.Empty;
        if (_signResult == Declined)
        {
            App.Log.Info("personal sign declined");
            _connecting = false;
        }
    }

    /// <summary>personal_sign of <paramref name="message"/> by the session's account at <paramref name="addressIndex"/>; "declined" when the wallet's user refuses.</summary>
    public async Task<string> PersonalSign(string message, int addressIndex)
    {
        var wallet = Wallet ?? throw new InvalidOperationException("No wallet client.");
        var accounts = wallet.Accounts;
        if (addressIndex < 0 || addressIndex >= accounts.Count)
        {
            throw new InvalidOperationException("The wallet session has no account to sign with.");
        }

        try
        {
            return await wallet.PersonalSignAsync(message, accounts[addressIndex]);
        }
        catch (WalletDeclinedException)
        {
            SetPersonalSign(Declined);
            return Declined;
        }
    }

    /// <summary>Announces the state when it differs from the last announcement.</summary>
    public void UpdateState()
    {
        var state = CurrentState;
        if (state == _previousState)
        {
            return;
        }

        OnStateUpdated?.Invoke();
        _previousState = state;
    }

    protected override void Awake()
    {
        if (LiveInstance.Other(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (IsDestroyed)
        {
            return;
        }

        _walletConnectionManager = WalletConnectionManager.Instance ?? GameObject.FindObjectOfType<WalletConnectionManager>();
        App.Log.Info("Get state");
        UpdateState();
        App.Log.Info("State received");
        _subscribed = Wallet;
        if (_subscribed is not null)
        {
            _subscribed.SessionConnected += OnWalletConnected;
            _subscribed.SessionDisconnected += OnSessionDisconnected;
        }

        if ((_subscribed is not null && _subscribed.IsConnected) || Session.IsAuthenticated)
        {
            OnWalletConnected();
        }
    }

    protected override void FixedUpdate() => UpdateState();

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.SessionConnected -= OnWalletConnected;
            _subscribed.SessionDisconnected -= OnSessionDisconnected;
        }
    }

    private void OnSessionDisconnected()
    {
        // The wallet ended the session: a sign-in in progress ends. A signed-in player stays signed in (the stored
        // signature is what identifies them); the next chain write connects the wallet again. A disconnect of our
        // own signs out once, at its end.
        if (!_disconnecting && !Session.IsAuthenticated && (_waitingSignResult || _connecting))
        {
            DisConnected();
        }
    }

    private async Task OnWalletConnectedAsync()
    {
        var account = Wallet?.IsConnected == true ? Wallet.Accounts.FirstOrDefault() : null;
        if (!string.IsNullOrEmpty(account) && Session.IsAuthenticated && !string.Equals(account, Session.AccountNumber, StringComparison.OrdinalIgnoreCase))
        {
            // The stored signature belongs to the stored address: a wallet reconnected with another account does not
            // take over the signed-in player's identity.
            App.Log.Warning($"The wallet connected {account}; {Session.AccountNumber} stays signed in.");
        }
        else if (!string.IsNullOrEmpty(account))
        {
            Session.AccountNumber = account;
        }

        _connecting = false;
        if (Session.IsAuthenticated)
        {
            UpdateState();
            return;
        }

        if (_waitingSignResult)
        {
            return;
        }

        _signResult = string.Empty;
        _waitingSignResult = true;

        // The server's nonce in a sign-in message for this account, which the wallet signs (and shows its person).
        var message = string.IsNullOrEmpty(Session.AccountNumber) ? null : await Session.RequestSignInMessage(Session.AccountNumber);
        if (message is null)
        {
            App.Log.Warning("No sign-in message came from the game server; the wallet is disconnected.");
            _waitingSignResult = false;
            StartDisconnecting();
            return;
        }

        while (string.IsNullOrWhiteSpace(_signResult) && _waitingSignResult)
        {
            StartRoutine(SigningWatchdog());
            try
            {
                _signResult = await PersonalSign(message, 0);
            }
            catch (WalletWaitEndedException e)
            {
                // Expired, relay lost or cancelled while the person had the request: ended at once, in words on the banner.
                App.Log.Info($"Signing ended: {e.End}");
                _waitingSignResult = false;
                StartDisconnecting();
                return;
            }
        }

        var stillWaiting = _waitingSignResult;
        _waitingSignResult = false;
        if (_signResult == Declined)
        {
            // The person refused: the session is closed now, so Connect works again at once.
            if (stillWaiting)
            {
                StartDisconnecting();
            }

            UpdateState();
            return;
        }

        if (!await Session.CompleteSignIn(message, _signResult))
        {
            // The server refused the answer (an expired message, say): the wallet is let go, so Connect starts afresh.
            StartDisconnecting();
        }

        UpdateState();
    }

    /// <summary>
    /// Counts game seconds while no signature is stored and the request has not reached the wallet's person; at the
    /// eleventh it disconnects, whatever came meanwhile. Seconds in which the person has the request do not count.
    /// </summary>
    private System.Collections.IEnumerator SigningWatchdog()
    {
        RunningWatchdogs++;
        try
        {
            var counter = 0;
            while (string.IsNullOrWhiteSpace(Session.Signature))
            {
                yield return new WaitForSeconds(1f);
                if (Wallet?.WaitingFor == WalletWait.Signature)
                {
                    continue;
                }

                counter++;
                if (counter >= WatchdogSeconds)
                {
                    StartDisconnecting();
                    yield break;
                }
            }
        }
        finally
        {
            RunningWatchdogs--;
        }
    }

    private async Task DisconnectAsync()
    {
        _connecting = false;
        _waitingSignResult = false;
        var wallet = Wallet;
        _disconnecting = true;
        try
        {
            if (wallet is not null)
            {
                await wallet.CloseAsync();
                await wallet.PrepareAsync();
            }
        }
        finally
        {
            _disconnecting = false;
        }

        Session.SignOut();
        UpdateState();
    }

    private async Task Run(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            App.Log.Exception(e);
        }
    }
}
