using Engine;
using Game.Server;

namespace Utils;

/// <summary>
/// The stored identity of the signed-in player: wallet address, the credential the game server
/// gave at sign-in (a short-lived session token, sent in the "signature" header, with the refresh
/// token that gets the next one) and the game server's user id. Setting a value writes it at once
/// to its store: the address and the id to the plain preferences, the token, its expiry and the
/// refresh token only to the protected credential storage. A bare wallet signature stored by an
/// earlier version is no credential any more: it is dropped at load, and the player is asked once
/// to sign in again (<see cref="SignInAgainNeeded"/>).
/// </summary>
public abstract class BaseUserManager
{
    public const string AccountNumberKey = "account_number";
    public const string UserIdKey = "user_id";
    public const string SignatureKey = "pers_sign";
    public const string RefreshTokenKey = "session_refresh";
    public const string TokenExpiryKey = "session_expires";

    private readonly IPreferences _preferences;
    private readonly ProtectedCredentialStore _credentials;

    private string _accountNumber = string.Empty;
    private string _signature = string.Empty;
    private string _id = string.Empty;

    protected BaseUserManager(IPreferences preferences, ProtectedCredentialStore credentials)
    {
        _preferences = preferences;
        _credentials = credentials;
    }

    /// <summary>The running client's session (the one <see cref="UserManager"/>).</summary>
    public static BaseUserManager BaseInstance => App.Current.Services.Get<BaseUserManager>();

    /// <summary>The wallet address as the wallet reported it.</summary>
    public string AccountNumber
    {
        get => _accountNumber;
        set
        {
            _accountNumber = value ?? string.Empty;
            _preferences.SetString(AccountNumberKey, _accountNumber);
            _preferences.Save();
        }
    }

    /// <summary>The session token the game server gave at sign-in: the player's credential.</summary>
    public string Signature
    {
        get => _signature;
        set
        {
            _signature = value ?? string.Empty;
            _credentials.Set(SignatureKey, _signature);
            if (_preferences.HasKey(SignatureKey))
            {
                // A plain copy left from an earlier installation must not outlive the new value
                // (after a sign-out it would sign the player in again at the next start).
                _preferences.DeleteKey(SignatureKey);
                _preferences.Save();
            }
        }
    }

    /// <summary>The user id the game server returned at sign-in.</summary>
    public string Id
    {
        get => _id;
        set
        {
            _id = value ?? string.Empty;
            _preferences.SetString(UserIdKey, _id);
            _preferences.Save();
        }
    }

    /// <summary>The token that gets the next session token; empty when there is none.</summary>
    public string RefreshToken
    {
        get => _credentials.Get(RefreshTokenKey) ?? string.Empty;
        set => _credentials.Set(RefreshTokenKey, value ?? string.Empty);
    }

    /// <summary>When <see cref="Signature"/> stops counting; null when unknown (then it is sent as it is).</summary>
    public DateTimeOffset? TokenExpiresAt
    {
        get => DateTimeOffset.TryParse(_credentials.Get(TokenExpiryKey), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var at) ? at : null;
        set => _credentials.Set(TokenExpiryKey, value?.ToString("O", System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty);
    }

    /// <summary>
    /// The stored credential came from an earlier version (a bare wallet signature) or the session ended on the
    /// server: the player is to be asked to sign in again. Cleared by the next sign-in or once shown.
    /// </summary>
    public bool SignInAgainNeeded { get; set; }

    /// <summary>A sign-in is on its way to the game server (a demo sign-in, or the exchange of a wallet's signature).</summary>
    public bool IsSigningIn { get; protected set; }

    /// <summary>Signed in: the session token is neither empty nor whitespace.</summary>
    public bool IsAuthenticated => !string.IsNullOrWhiteSpace(_signature);

    public abstract Task Auth();

    public abstract void SignOut();

    /// <summary>The sign-in message for <paramref name="address"/> to sign (with the server's nonce), or null when the
    /// server gave none or one that is not a sign-in message for that address.</summary>
    public abstract Task<string?> RequestSignInMessage(string address);

    /// <summary>Exchanges the wallet's signature of the sign-in message for a session and signs in with it; false when refused.</summary>
    public abstract Task<bool> CompleteSignIn(string message, string signature);

    /// <summary>Whether <paramref name="value"/> has the form of a bare wallet signature ("0x" and 130 hexadecimal digits).</summary>
    public static bool IsWalletSignature(string? value) =>
        value is { Length: 132 } && value.StartsWith("0x", StringComparison.OrdinalIgnoreCase) && value.AsSpan(2).ContainsAnyExcept(HexDigits) is false;

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");

    /// <summary>
    /// Reads the three values from their stores without writing them back. A signature left in
    /// the plain preferences by an earlier installation is moved to the protected storage and
    /// removed from the preferences; a plain copy beside a protected one is removed as well.
    /// </summary>
    protected void LoadStoredIdentity()
    {
        _accountNumber = _preferences.GetString(AccountNumberKey, string.Empty);
        _id = _preferences.GetString(UserIdKey, string.Empty);

        var stored = _credentials.Get(SignatureKey);
        if (_preferences.HasKey(SignatureKey))
        {
            var plain = _preferences.GetString(SignatureKey, string.Empty);
            var moved = true;
            if (stored is null && !string.IsNullOrEmpty(plain))
            {
                stored = plain;

                // If the protected storage cannot be written now, the plain copy stays until a
                // later start can move it, rather than the sign-in being lost.
                moved = _credentials.Set(SignatureKey, plain);
            }

            if (moved)
            {
                _preferences.DeleteKey(SignatureKey);
                _preferences.Save();
            }
        }

        _signature = stored ?? string.Empty;
        if (IsWalletSignature(_signature))
        {
            // An earlier version's credential: the server takes it no more. Dropped, and the player asked once to sign in.
            _signature = string.Empty;
            _credentials.Set(SignatureKey, string.Empty);
            SignInAgainNeeded = true;
        }
    }
}
