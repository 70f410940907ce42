using Engine;
using Engine.UI;
using Utils;

namespace UI;

/// <summary>
/// The wallet connect button: its caption and whether it can be pressed follow the sign-in state
/// ("Connect" when a wallet can be offered, "Sign in again" instead when the stored sign-in is no longer taken,
/// "Connecting" while connecting or waiting for the signature, the shortened address once signed in); a press
/// connects or, signed in, disconnects. While no wallet session is ready it is locked for <see cref="LockSeconds"/>
/// at most, so a wallet relay that does not answer never locks it.
/// </summary>
public class ConnectButton : ButtonHandler
{
    /// <summary>
    /// How long the button stays locked while no wallet session is ready (the wallet relay has not answered); after
    /// that a press tries to connect and says why when the relay still does not answer.
    /// </summary>
    public const double LockSeconds = 6;

    private WalletAuthenticationManager? _walletAuthenticationManager;
    private bool _subscribed;
    private double _notReadySince = -1;

    /// <summary>The caption (designer-set).</summary>
    public Text? Text { get; set; }

    public WalletAuthenticationManager? Manager => _walletAuthenticationManager;

    /// <summary>"0x" + "..." + the last four characters: how a signed-in address is shown.</summary>
    public static string Shorten(string accountNumber)
    {
        ArgumentNullException.ThrowIfNull(accountNumber);
        // Under six characters the text is returned whole; "0x12ab34cd" becomes "0x...34cd".
        return accountNumber.Length < 6 ? accountNumber : accountNumber[..2] + "..." + accountNumber[^4..];
    }

    public void Initialize(WalletAuthenticationManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        // Must run before the field is replaced, because it detaches from the manager the field
        // holds; otherwise the old one would keep calling this button.
        Unsubscribe();
        _walletAuthenticationManager = manager;
        // On an inactive object only the manager is stored; OnEnableInternal subscribes later.
        if (GameObject.ActiveInHierarchy)
        {
            Subscribe();
            OnStateUpdated();
        }
    }

    public void OnStateUpdated()
    {
        var manager = _walletAuthenticationManager;
        if (manager is null)
        {
            return;
        }

        // The lock counts from the first moment no session was ready; a failed attempt in between does not restart it.
        if (manager.CurrentState is WalletAuthenticationManager.State.ReadyToConnect or WalletAuthenticationManager.State.Authenticated)
        {
            _notReadySince = -1;
        }

        switch (manager.CurrentState)
        {
            case WalletAuthenticationManager.State.NotReadyToConnect:
                OnNotReadyToConnect();
                if (_notReadySince < 0)
                {
                    _notReadySince = App.Time.UnscaledTime;
                }

                LockWhileDue();
                break;
            case WalletAuthenticationManager.State.ReadyToConnect:
                OnReadyToConnect();
                Enable();
                break;
            case WalletAuthenticationManager.State.Connecting:
            case WalletAuthenticationManager.State.WaitSignature:
                OnDefault();
                Disable();
                break;
            case WalletAuthenticationManager.State.Authenticated:
                OnAuthenticated(Shorten(App.Services.Get<UserManager>().AccountNumber));
                Enable();
                break;
        }
    }

    public override void OnButtonClick()
    {
        var manager = _walletAuthenticationManager;
        if (manager is null)
        {
            return;
        }

        switch (manager.CurrentState)
        {
            case WalletAuthenticationManager.State.ReadyToConnect:
            case WalletAuthenticationManager.State.NotReadyToConnect:
                // Not ready yet (the wallet relay has not answered): the connect waits for it for a while and says
                // so in words when it does not come.
                _ = manager.StartConnecting();
                break;
            case WalletAuthenticationManager.State.Authenticated:
                manager.StartDisconnecting();
                break;
        }
    }

    /// <summary>Keeps the button locked while the wallet session is being prepared, at most <see cref="LockSeconds"/>.</summary>
    protected override void Update()
    {
        if (_notReadySince >= 0 && Button is { Interactable: false }
            && _walletAuthenticationManager?.CurrentState == WalletAuthenticationManager.State.NotReadyToConnect)
        {
            LockWhileDue();
        }
    }

    protected virtual void OnDefault() => SetText("Connecting");

    protected virtual void OnNotReadyToConnect() => SetText(ConnectCaption());

    protected virtual void OnReadyToConnect() => SetText(ConnectCaption());

    protected virtual void OnAuthenticated(string formattedText) => SetText(formattedText);

    protected override void OnEnableInternal()
    {
        if (_walletAuthenticationManager is not null)
        {
            Subscribe();
            // State changes raised while the button was disabled were not heard, so the current
            // state is read again here.
            OnStateUpdated();
        }
    }

    protected override void OnDisableInternal() => Unsubscribe();

    /// <summary>
    /// "Sign in again" while the session says the stored sign-in ended (an earlier version's credential, or a session
    /// the server ended), so the player knows why they are signed out; "Connect" otherwise.
    /// </summary>
    private string ConnectCaption() =>
        App.Services.TryGet<UserManager>(out var session) && session.SignInAgainNeeded ? "Sign in again" : "Connect";

    protected void SetText(string text)
    {
        if (Text is not null)
        {
            Text.Content = text;
        }
    }

    private void LockWhileDue()
    {
        if (App.Time.UnscaledTime - _notReadySince >= LockSeconds)
        {
            Enable();
        }
        else
        {
            Disable();
        }
    }

    private void Subscribe()
    {
        if (!_subscribed && _walletAuthenticationManager is not null)
        {
            _walletAuthenticationManager.OnStateUpdated += OnStateUpdated;
            _subscribed = true;
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed && _walletAuthenticationManager is not null)
        {
            _walletAuthenticationManager.OnStateUpdated -= OnStateUpdated;
        }

        _subscribed = false;
    }
}
