namespace WalletConnect.Protocol;

/// <summary>An X25519 key pair, raw 32-byte keys.</summary>
public sealed record KeyPair(byte[] PrivateKey, byte[] PublicKey);
