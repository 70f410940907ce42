using Engine;
using Game.Server;

namespace Utils;

/// <summary>
/// The stored identity of the signed-in player: wallet address, signature of the sign-in
/// greeting and the game server's user id. Setting a value writes it at once to its store: the
/// address and the id to the plain preferences, the signature only to the protected credential
/// storage.
/// </summary>
public abstract class BaseUserManager
{
    public const string AccountNumberKey = "account_number";
    public const string UserIdKey = "user_id";
    public const string SignatureKey = "pers_sign";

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

    /// <summary>The wallet's signature of the sign-in greeting: the player's credential.</summary>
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

    /// <summary>Signed in: the signature is neither empty nor whitespace.</summary>
    public bool IsAuthenticated => !string.IsNullOrWhiteSpace(_signature);

    public abstract Task Auth();

    public abstract void SignOut();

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
    }
}
