using Rooms.Client;

namespace Game.Signin;

/// <summary>
/// The values a client presents to the room service and publishes in a room: the custom authentication values of a
/// connection, and the "Wallet" and "UserId" player properties. A guest gets throw-away "default:" values, each a
/// fresh GUID in 32 lowercase hex digits.
/// </summary>
public static class RelayIdentity
{
    public const string GuestPrefix = "default:";
    public const string SignatureParameter = "Signature";
    public const string AddressParameter = "Address";

    /// <summary>"default:" followed by a new GUID.</summary>
    public static string NewGuestValue() => GuestPrefix + Guid.NewGuid().ToString("N");

    /// <summary>
    /// The authentication values of one connection attempt: the stored signature, account number and user id when
    /// signed in; three fresh guest values otherwise.
    /// </summary>
    public static AuthenticationValues BuildAuthentication(bool isAuthenticated, string signature, string accountNumber, string userId)
    {
        var values = new AuthenticationValues();
        if (isAuthenticated)
        {
            values.AddAuthParameter(SignatureParameter, signature ?? string.Empty);
            values.AddAuthParameter(AddressParameter, accountNumber ?? string.Empty);
            values.UserId = userId ?? string.Empty;
        }
        else
        {
            values.AddAuthParameter(SignatureParameter, NewGuestValue());
            values.AddAuthParameter(AddressParameter, NewGuestValue());
            values.UserId = NewGuestValue();
        }

        return values;
    }

    /// <summary>"Wallet" and "UserId" as published in a room.</summary>
    public static (string Wallet, string UserId) PlayerIdentity(bool isAuthenticated, bool isDefaultBird, string accountNumber, string userId)
    {
        if (!isAuthenticated)
        {
            return (NewGuestValue(), NewGuestValue());
        }

        return isDefaultBird
            ? (GuestPrefix + accountNumber, GuestPrefix + userId)
            : (accountNumber, userId);
    }

    /// <summary>
    /// The room service's application version: major.minor of the application's version when it parses as a
    /// version number, else the configured value.
    /// </summary>
    public static string ApplicationVersion(string? applicationVersion, string configured)
    {
        if (applicationVersion is not null && Version.TryParse(applicationVersion, out var version))
        {
            return $"{version.Major}.{version.Minor}";
        }

        return configured;
    }
}
