using System.Security.Cryptography;
using NSec.Cryptography;

namespace Rooms.Security;

/// <summary>
/// The sealed handshake: the client makes an ephemeral X25519 key, agrees a secret with the server's static key, and
/// derives (HKDF-SHA256, salted with the server's fresh nonce and both public keys) the key that seals its Hello and
/// the two keys that authenticate every later datagram of the session, one per direction. A recorded Hello is
/// useless on another connection: its server nonce, and so every key, differ.
/// </summary>
public static class SessionCrypto
{
    public const int PublicKeySize = 32;
    public const int NonceSize = 32;

    private static readonly byte[] Info = "dovra-rooms/2 session"u8.ToArray();

    public static KeyAgreementAlgorithm Agreement => KeyAgreementAlgorithm.X25519;

    public static AeadAlgorithm Aead => AeadAlgorithm.ChaCha20Poly1305;

    public static byte[] NewNonce() => RandomNumberGenerator.GetBytes(NonceSize);

    /// <summary>The client's side: an ephemeral key pair, the keys of the session, and the sealed Hello.</summary>
    public static (byte[] EphemeralPublicKey, byte[] SealedHello, SessionKeys Keys) Seal(ReadOnlySpan<byte> serverPublicKey, ReadOnlySpan<byte> serverNonce, ReadOnlySpan<byte> hello)
    {
        var peer = PublicKey.Import(Agreement, serverPublicKey, KeyBlobFormat.RawPublicKey);
        using var ephemeral = Key.Create(Agreement);
        var ephemeralPublic = ephemeral.PublicKey.Export(KeyBlobFormat.RawPublicKey);
        using var shared = Agreement.Agree(ephemeral, peer) ?? throw new CryptographicException("The server's key is not usable.");
        var keys = Derive(shared, serverPublicKey, serverNonce, ephemeralPublic);
        using var helloKey = Key.Import(Aead, keys.HelloKey, KeyBlobFormat.RawSymmetricKey);
        var sealedHello = Aead.Encrypt(helloKey, new byte[Aead.NonceSize], ephemeralPublic, hello);
        return (ephemeralPublic, sealedHello, keys);
    }

    /// <summary>The server's side: the Hello's plain bytes and the session's keys, or null when it does not open.</summary>
    public static (byte[] Hello, SessionKeys Keys)? Open(Key serverKey, ReadOnlySpan<byte> serverNonce, ReadOnlySpan<byte> ephemeralPublicKey, ReadOnlySpan<byte> sealedHello)
    {
        ArgumentNullException.ThrowIfNull(serverKey);
        if (ephemeralPublicKey.Length != PublicKeySize || !PublicKey.TryImport(Agreement, ephemeralPublicKey, KeyBlobFormat.RawPublicKey, out var peer) || peer is null)
        {
            return null;
        }

        using var shared = Agreement.Agree(serverKey, peer);
        if (shared is null)
        {
            return null;
        }

        var keys = Derive(shared, serverKey.PublicKey.Export(KeyBlobFormat.RawPublicKey), serverNonce, ephemeralPublicKey);
        using var helloKey = Key.Import(Aead, keys.HelloKey, KeyBlobFormat.RawSymmetricKey);
        var hello = Aead.Decrypt(helloKey, new byte[Aead.NonceSize], ephemeralPublicKey, sealedHello);
        return hello is null ? null : (hello, keys);
    }

    private static SessionKeys Derive(SharedSecret shared, ReadOnlySpan<byte> serverPublic, ReadOnlySpan<byte> serverNonce, ReadOnlySpan<byte> ephemeralPublic)
    {
        var salt = new byte[serverNonce.Length + serverPublic.Length + ephemeralPublic.Length];
        serverNonce.CopyTo(salt);
        serverPublic.CopyTo(salt.AsSpan(serverNonce.Length));
        ephemeralPublic.CopyTo(salt.AsSpan(serverNonce.Length + serverPublic.Length));
        var bytes = KeyDerivationAlgorithm.HkdfSha256.DeriveBytes(shared, salt, Info, 96);
        return new SessionKeys(bytes[..32], bytes[32..64], bytes[64..96]);
    }
}
