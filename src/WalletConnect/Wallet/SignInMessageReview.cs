using System.Globalization;
using WalletConnect.Protocol;
using WalletConnect.Sign;

namespace WalletConnect.Wallet;

/// <summary>
/// What a wallet tells its person about a sign-in-with-Ethereum message before they sign it: who asks to sign them in,
/// as which account, on which chain and until when, and a warning for each thing that does not match (a message that
/// does not follow the standard, another account, a domain that is not the requesting app's, another chain, a time
/// already past). Null for a message that is no sign-in message at all.
/// </summary>
public static class SignInMessageReview
{
    public static IReadOnlyList<string>? Lines(string text, string signingAddress, PeerMetadata peer, long chainId, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(peer);
        if (!text.Contains(SiweMessage.SignInPhrase, StringComparison.Ordinal))
        {
            return null;
        }

        if (!SiweMessage.TryParse(text, out var message, out var error))
        {
            return [$"Warning: this reads like a sign-in message but does not follow the sign-in standard ({error}). Do not sign it unless you trust the app."];
        }

        // One short line per field: a prompt shows each on a line of its own.
        var lines = new List<string>
        {
            $"Site: {message!.Domain}",
            message.Statement is null ? "(no statement)" : $"\"{message.Statement}\"",
            $"Chain ID: {message.ChainId.ToString(CultureInfo.InvariantCulture)} · nonce {message.Nonce}",
            message.ExpirationTime is { } until ? $"Valid until {SiweMessage.Time(until)}" : "Valid with no expiry",
        };
        if (!string.Equals(message.Address, signingAddress, StringComparison.OrdinalIgnoreCase))
        {
            lines.Add($"Warning: the message names {message.Address}, but it would be signed by {signingAddress}.");
        }

        if (Uri.TryCreate(peer.Url, UriKind.Absolute, out var site) && !string.Equals(site.Authority, message.Domain, StringComparison.OrdinalIgnoreCase)
            && !string.Equals(site.Host, message.Domain, StringComparison.OrdinalIgnoreCase))
        {
            lines.Add($"Warning: the app says it is {site.Authority}, but the message signs you in to {message.Domain}.");
        }

        if (message.ChainId != chainId)
        {
            lines.Add($"Warning: the message is for chain {message.ChainId.ToString(CultureInfo.InvariantCulture)}, this wallet is on {chainId.ToString(CultureInfo.InvariantCulture)}.");
        }

        if (message.ExpirationTime is { } expiry && expiry <= now)
        {
            lines.Add("Warning: the message has expired; the site will refuse it.");
        }

        return lines;
    }
}
