namespace WalletConnect.Sign;

/// <summary>
/// A settled session as either side keeps it: the topic and its key, the peer, the approved accounts
/// ("eip155:137:0x…") and when it ends (Unix seconds).
/// </summary>
public sealed record WcSession(
    string Topic,
    string SymKey,
    string PairingTopic,
    string PeerPublicKey,
    PeerMetadata Peer,
    IReadOnlyList<string> Accounts,
    long Expiry)
{
    /// <summary>The addresses of the accounts, in the order the wallet gave them.</summary>
    public IReadOnlyList<string> Addresses => [.. Accounts.Select(a => a[(a.LastIndexOf(':') + 1)..])];

    public bool IsExpired(DateTimeOffset now) => now.ToUnixTimeSeconds() >= Expiry;

    /// <summary>
    /// The session after the peer's wc_sessionExtend: the expiry it names, or now + 7 days when it names none (as
    /// the JavaScript SDKs send it), never past now + 7 days and never earlier than the expiry it had.
    /// </summary>
    public WcSession ExtendedBy(System.Text.Json.Nodes.JsonNode? parameters, DateTimeOffset now)
    {
        var limit = now.ToUnixTimeSeconds() + Protocol.SignMethods.SevenDays;
        var asked = parameters?["expiry"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<long>(out var e) ? Math.Min(e, limit) : limit;
        return asked > Expiry ? this with { Expiry = asked } : this;
    }
}
