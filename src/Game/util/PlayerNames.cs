namespace Game.Util;

/// <summary>
/// The one name a player goes by on every screen (lobby, scoreboard, kill feed, end screen): a wallet shortened to its
/// first two and last three characters, and a guest (a throw-away "default:" identity) as "Guest" and the first four
/// characters of its id, so two guests in one room can be told apart.
/// </summary>
public static class PlayerNames
{
    public const string GuestPrefix = "default:";
    public const string Unknown = "Player";

    public static bool IsGuest(string? wallet) => wallet is not null && wallet.StartsWith(GuestPrefix, StringComparison.Ordinal);

    /// <summary>The display name of a wallet text (a player's "Wallet" property or a bot's address).</summary>
    public static string FromWallet(string? wallet)
    {
        if (string.IsNullOrWhiteSpace(wallet))
        {
            return Unknown;
        }

        if (IsGuest(wallet))
        {
            var id = new string([.. wallet[GuestPrefix.Length..].Where(char.IsLetterOrDigit).Take(4)]).ToUpperInvariant();
            return id.Length == 0 ? "Guest" : "Guest " + id;
        }

        return wallet.Length <= 5 ? wallet : wallet[..2] + "..." + wallet[^3..];
    }
}
