using Engine.UI;
using Utils;

namespace UI;

/// <summary>
/// The wallet connect button: its caption and whether it can be pressed follow the sign-in state
/// ("Connect" when a wallet can be offered, "Sign in again" instead when the stored sign-in is no longer taken,
/// "Connecting" while connecting or waiting for the signature, the shortened address once signed in); a press
/// connects or, signed in, disconnects.
/// </summary>
public class ConnectButton : ButtonHandler
{
    private WalletAuthenticationManager? _walletAuthenticationManager;
    private bool _subscribed;

    /// <summary>The caption (designer-set).</summary>
    public Text? Text { get; set; }

    public WalletAuthenticationManager? Manager => _walletAuthenticationManager;

    /// <summary>"0x" + "..." + the last four characters: how a signed-in address is shown.</summary>
    public static string Shorten(string accountNumber)
    {
        ArgumentNullException.ThrowIfNull(accountNumber);
        return accountNumber.Length < 6 ? accountNumber : accountNumber[..2] + "..." + accountNumber[^4..];
    }

    public void Initialize(WalletAuthenticationManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        Unsubscribe();
        _walletAuthenticationManager = manager;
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

        switch (manager.CurrentState)
        {
            case WalletAuthenticationManager.State.NotReadyToConnect:
                OnNotReadyToConnect();
                Disable();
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
                _ = manager.StartConnecting();
                break;
            case WalletAuthenticationManager.State.Authenticated:
                manager.StartDisconnecting();
                break;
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
