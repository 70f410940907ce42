using Engine;
using Engine.UI;
using Game.Settings;
using Game.Signin;
using Protocol.Versioning;
using Rooms.Transport;
using Utils;

namespace UI;

/// <summary>
/// Keeps the menu connected to the room service: connects at start with the signed-in player's stored values or
/// fresh guest values, connects again at once after every loss, when the application regains focus or resumes, and
/// when the player signs in or out (a connection made under the other identity is replaced); <see cref="Button"/> is
/// interactable while connected and ready, and again once the service has been out of reach for
/// <see cref="LockSeconds"/>, so a service that does not answer never locks it for good.
/// <para>
/// It listens to the connection for as long as it exists, not only while its page is shown: a loss while the lobby
/// covers the home page must start the next attempt at once too, and the Start button must wait for it.
/// </para>
/// </summary>
public sealed class RelayConnectButton : Component
{
    private Rooms.Client.RoomClient? _client;
    private bool _started;
    private bool _reconnectPosted;
    private bool _connectedSignedIn;
    private bool _identityChangeDue;
    private WalletAuthenticationManager? _signIn;
    private bool _connectPending;
    private bool _refreshing;
    private bool _refreshTried;
    private double _idWaitStarted = -1;
    private bool _guestUntilConfirmed;
    private bool _refused;
    private double _notReadySince = -1;
    private bool _lockOver;

    /// <summary>
    /// How long a signed-in player's connection waits for the game server to confirm the sign-in (the user id the
    /// room service checks) before connecting as a guest, so the menu never sits on "connecting" for good.
    /// </summary>
    public const double SignInConfirmationSeconds = 8;

    /// <summary>
    /// How long the button stays locked while the room service does not answer; after that it can be pressed again
    /// (the press waits for the service for a while and says why when it does not come).
    /// </summary>
    public const double LockSeconds = 6;

    /// <summary>The button that needs the connection (designer-set).</summary>
    public Button? Button { get; set; }

    /// <summary>The application's version, of which major.minor is presented to the room service.</summary>
    public string? ApplicationVersion { get; set; } = ProductVersion.Numeric;

    private RelayService Service => App.Services.Get<RelayService>();

    /// <summary>The application gained (true) or lost focus.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            TryConnect();
        }
    }

    /// <summary>The application was paused (true) or resumed.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            TryConnect();
        }
    }

    /// <summary>
    /// The sign-in state changed: a newly signed-in player without a connection connects with the stored values.
    /// A connection made under the other identity (a guest who just signed in, a player who signed out) is
    /// replaced by one with the current values, at once outside a room, else when the room is left: matches
    /// must count for the player who plays them.
    /// </summary>
    public void OnSignInStateUpdated(bool isAuthenticated)
    {
        var client = Service.Client;
        if (!client.IsConnectedAndReady)
        {
            if (isAuthenticated)
            {
                Connect();
            }

            return;
        }

        if (_connectedSignedIn == isAuthenticated)
        {
            _identityChangeDue = false;
            return;
        }

        _refused = false;
        if (client.InRoom)
        {
            _identityChangeDue = true;
        }
        else
        {
            Reconnect();
        }
    }

    protected override void Awake()
    {
        _client = Service.Client;
        _client.Connected += OnConnected;
        _client.Disconnected += OnDisconnected;
        _client.LeftRoom += OnConnected;
        App.FocusChanged += OnApplicationFocus;
        App.PauseChanged += OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        if (_signIn is not null)
        {
            _signIn.OnStateUpdated -= OnSignInState;
            _signIn = null;
        }

        if (_client is not null)
        {
            _client.Connected -= OnConnected;
            _client.Disconnected -= OnDisconnected;
            _client.LeftRoom -= OnConnected;
        }

        App.FocusChanged -= OnApplicationFocus;
        App.PauseChanged -= OnApplicationPause;
    }

    protected override void OnEnable()
    {
        // Shown again (the home page after the lobby): the button says where the connection stands now, and a
        // connection made for the other identity (the player signed in or out meanwhile) is replaced.
        if (_started)
        {
            if (Service.Client.State == Rooms.Client.ClientState.ConnectedToMaster && _connectedSignedIn != App.Services.Get<IMatchmakingSession>().IsAuthenticated)
            {
                Reconnect();
                return;
            }

            SetInteractable(Service.Client.IsConnectedAndReady);
        }
    }

    protected override void Start()
    {
        _started = true;
        SetInteractable(false);
        TryConnect();
    }

    protected override void Update()
    {
        EndLockWhenDue();

        // The sign-in components come with the "CryptoLogic" scene, which may load after this one.
        if (_signIn is null && GameObject.FindObjectOfType<WalletAuthenticationManager>() is { } signIn)
        {
            _signIn = signIn;
            signIn.OnStateUpdated += OnSignInState;
        }

        if (_connectPending)
        {
            _connectPending = false;
            Connect();
        }

        // Connected as a guest while the sign-in was unconfirmed: once the game server knows the player, the
        // connection is replaced by the player's own (outside a room), so matches count for them.
        if (_guestUntilConfirmed && !string.IsNullOrEmpty(App.Services.Get<IMatchmakingSession>().Id) && Service.Client.IsConnectedAndReady && !Service.Client.InRoom)
        {
            _guestUntilConfirmed = false;
            App.Log.Info("Room service: the sign-in is confirmed; connecting as the signed-in player");
            Reconnect();
        }
    }

    private void TryConnect()
    {
        if (Service.Client.IsConnectedAndReady)
        {
            SetInteractable(true);
        }
        else
        {
            Connect();
        }
    }

    private void Connect()
    {
        var client = Service.Client;
        var session = App.Services.Get<IMatchmakingSession>();
        var signedIn = session.IsAuthenticated && !_refused;
        var refreshTried = _refreshTried;
        _refreshTried = false;
        if (signedIn && session.TokenNeedsRefresh && !refreshTried)
        {
            // The room service checks the token when the connection opens: a fresh one first (idle on an end screen
            // longer than a token lives, say), then the connection.
            if (!_refreshing)
            {
                _refreshing = true;
                _ = RefreshThenConnect(session);
            }

            return;
        }

        if ((signedIn && string.IsNullOrEmpty(session.Id)) || (session.IsSigningIn && !_refused))
        {
            // The room service checks the game server's user id, which the sign-in is still fetching (or cannot).
            var now = App.Time.UnscaledTime;
            if (_idWaitStarted < 0)
            {
                _idWaitStarted = now;
                App.Log.Info("Room service: waiting for the game server to confirm the sign-in");
            }

            if (now - _idWaitStarted < SignInConfirmationSeconds)
            {
                _connectPending = true;
                return;
            }

            App.Log.Warning("Room service: the game server has not confirmed the sign-in; connecting as a guest (free games) until it does");
            signedIn = false;
            _guestUntilConfirmed = true;
        }

        _idWaitStarted = -1;
        _connectedSignedIn = session.IsAuthenticated;
        _identityChangeDue = false;
        client.Settings.AuthValues = RelayIdentity.BuildAuthentication(signedIn, session.Signature, session.AccountNumber, session.Id);
        client.Settings.AppVersion = RelayIdentity.ApplicationVersion(ApplicationVersion, client.Settings.AppVersion);
        if (App.Services.TryGet<GameSettings>(out var settings))
        {
            client.Settings.AppId = settings.Rooms.ApplicationId;
        }

        client.Connect();
    }

    // Connected to the master server: after the handshake, and again after leaving a room.
    private void OnConnected()
    {
        if (_identityChangeDue && !Service.Client.InRoom)
        {
            Reconnect();
            return;
        }

        SetInteractable(true);
    }

    private void OnSignInState()
    {
        if (_signIn is not null)
        {
            OnSignInStateUpdated(_signIn.CurrentState == WalletAuthenticationManager.State.Authenticated);
        }
    }

    private void Reconnect()
    {
        _identityChangeDue = false;
        SetInteractable(false);
        Service.Client.Disconnect();
    }

    private async Task RefreshThenConnect(IMatchmakingSession session)
    {
        try
        {
            await session.RefreshToken();
        }
        finally
        {
            // One attempt: a refresh that did not reach the game server leaves the token to the room service's verdict.
            _refreshing = false;
            _refreshTried = true;
            App.Post(TryConnect);
        }
    }

    private void OnDisconnected(DisconnectCause cause, string reason)
    {
        SetInteractable(false);
        if (cause == DisconnectCause.AuthenticationFailed && _connectedSignedIn && !_refused && !_guestUntilConfirmed)
        {
            // Retrying the same refused values would loop for ever: play as a guest until the sign-in changes.
            _refused = true;
            App.Log.Warning($"Room service: the sign-in was refused ({reason}); connecting as a guest (free games)");
        }

        // Inside the client's own notification the client is not ready for a new attempt; at the start of the next
        // frame it is. Posted rather than left to Update, which does not run while the home page is hidden.
        if (!_reconnectPosted)
        {
            _reconnectPosted = true;
            App.Post(() =>
            {
                _reconnectPosted = false;
                if (!IsDestroyed)
                {
                    TryConnect();
                }
            });
        }
    }

    private void SetInteractable(bool value)
    {
        if (value)
        {
            _notReadySince = -1;
        }
        else if (_notReadySince < 0)
        {
            _notReadySince = App.Time.UnscaledTime;
        }

        if (Button is not null)
        {
            // Past the lock time the button stays pressable: a press then waits for the service and says why.
            Button.Interactable = value || _lockOver;
        }

        if (value)
        {
            _lockOver = false;
        }
    }

    /// <summary>Gives the button back once the room service has been out of reach for <see cref="LockSeconds"/>.</summary>
    private void EndLockWhenDue()
    {
        if (_notReadySince < 0 || _lockOver || App.Time.UnscaledTime - _notReadySince < LockSeconds)
        {
            return;
        }

        _lockOver = true;
        if (Button is not null)
        {
            Button.Interactable = true;
        }
    }
}
