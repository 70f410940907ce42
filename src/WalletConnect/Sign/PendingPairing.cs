namespace WalletConnect.Sign;

/// <summary>A proposal the app published and waits to have answered: the pairing's key, the app's key pair for the session, the proposal's id.</summary>
internal sealed record PendingPairing(string Topic, string SymKey, string PrivateKey, string PublicKey, long ProposalId, long Expiry, string Uri)
{
    public bool IsExpired(DateTimeOffset now) => now.ToUnixTimeSeconds() >= Expiry;
}
