namespace WalletConnect.Protocol;

/// <summary>
/// A decoded envelope: type 0 is sealed with a key both sides already hold; type 1 also carries the
/// sender's X25519 public key, from which the receiver derives the key (a peer it has no key with yet).
/// </summary>
public sealed record Envelope(byte Type, byte[]? SenderPublicKey, byte[] Iv, byte[] Sealed);
