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
}
