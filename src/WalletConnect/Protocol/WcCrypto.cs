using System.Security.Cryptography;
using System.Text;
using NSec.Cryptography;

namespace WalletConnect.Protocol;

/// <summary>
/// The protocol's cryptography: X25519 agreement, HKDF-SHA256 to a symmetric key, topics as the SHA-256
/// of that key, and ChaCha20-Poly1305 envelopes (type byte, optional sender key, 12-byte nonce, sealed
/// box) in base64. Every primitive comes from NSec (libsodium).
/// </summary>
public static class WcCrypto
{
    public const int KeyLength = 32;
    public const int IvLength = 12;
    public const byte Type0 = 0;
    public const byte Type1 = 1;

    public static KeyPair GenerateKeyPair()
    {
        using var key = Key.Create(KeyAgreementAlgorithm.X25519, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        return new KeyPair(key.Export(KeyBlobFormat.RawPrivateKey), key.PublicKey.Export(KeyBlobFormat.RawPublicKey));
    }

    /// <summary>The public key of a raw X25519 private key.</summary>
    public static byte[] PublicKeyOf(byte[] privateKey)
    {
        using var key = Key.Import(KeyAgreementAlgorithm.X25519, privateKey, KeyBlobFormat.RawPrivateKey, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        return key.PublicKey.Export(KeyBlobFormat.RawPublicKey);
    }

    public static byte[] RandomSymKey() => RandomNumberGenerator.GetBytes(KeyLength);

    /// <summary>The raw X25519 shared secret (exposed for protocol checks; use <see cref="DeriveSymKey"/>).</summary>
    public static byte[] SharedSecretOf(byte[] privateKey, byte[] peerPublicKey)
    {
        using var secret = Agree(privateKey, peerPublicKey, new SharedSecretCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        return secret.Export(SharedSecretBlobFormat.RawSharedSecret);
    }

    /// <summary>The session's symmetric key: HKDF-SHA256 (no salt, no info) of the X25519 shared secret.</summary>
    public static byte[] DeriveSymKey(byte[] privateKey, byte[] peerPublicKey)
    {
        using var secret = Agree(privateKey, peerPublicKey, default);
        return KeyDerivationAlgorithm.HkdfSha256.DeriveBytes(secret, ReadOnlySpan<byte>.Empty, ReadOnlySpan<byte>.Empty, KeyLength);
    }

    /// <summary>The topic of a symmetric key: lowercase hex of its SHA-256.</summary>
    public static string TopicOf(byte[] symKey) => Hex.Encode(SHA256.HashData(symKey));

    /// <summary>Seals a UTF-8 text under <paramref name="symKey"/>; type 1 carries <paramref name="senderPublicKey"/>.</summary>
    public static string Seal(byte[] symKey, string plaintext, byte type = Type0, byte[]? senderPublicKey = null, byte[]? iv = null)
    {
        ArgumentNullException.ThrowIfNull(symKey);
        ArgumentNullException.ThrowIfNull(plaintext);
        if (type == Type1 && senderPublicKey is not { Length: KeyLength })
        {
            throw new ArgumentException("A type 1 envelope needs the sender's 32-byte public key.", nameof(senderPublicKey));
        }

        if (type is not (Type0 or Type1))
        {
            throw new ArgumentOutOfRangeException(nameof(type), "Only envelope types 0 and 1 are sealed here.");
        }

        iv ??= RandomNumberGenerator.GetBytes(IvLength);
        using var key = Key.Import(AeadAlgorithm.ChaCha20Poly1305, symKey, KeyBlobFormat.RawSymmetricKey);
        var sealedBox = AeadAlgorithm.ChaCha20Poly1305.Encrypt(key, iv, ReadOnlySpan<byte>.Empty, Encoding.UTF8.GetBytes(plaintext));
        var headerLength = 1 + (type == Type1 ? KeyLength : 0);
        var blob = new byte[headerLength + IvLength + sealedBox.Length];
        blob[0] = type;
        if (type == Type1)
        {
            senderPublicKey!.CopyTo(blob, 1);
        }

        iv.CopyTo(blob, headerLength);
        sealedBox.CopyTo(blob, headerLength + IvLength);
        return Convert.ToBase64String(blob);
    }

    /// <summary>Reads an envelope's layout; throws <see cref="FormatException"/> on anything malformed.</summary>
    public static Envelope Decode(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        byte[] blob;
        try
        {
            blob = Convert.FromBase64String(message);
        }
        catch (FormatException)
        {
            throw new FormatException("The envelope is not base64.");
        }

        if (blob.Length < 1)
        {
            throw new FormatException("The envelope is empty.");
        }

        var type = blob[0];
        var headerLength = type switch
        {
            Type0 => 1,
            Type1 => 1 + KeyLength,
            _ => throw new FormatException($"Unknown envelope type {type}."),
        };
        const int tagLength = 16;
        if (blob.Length < headerLength + IvLength + tagLength)
        {
            throw new FormatException("The envelope is too short.");
        }

        var sender = type == Type1 ? blob[1..(1 + KeyLength)] : null;
        return new Envelope(type, sender, blob[headerLength..(headerLength + IvLength)], blob[(headerLength + IvLength)..]);
    }

    /// <summary>Opens an envelope with the symmetric key; throws <see cref="CryptographicException"/> when it was not sealed with it.</summary>
    public static string Open(byte[] symKey, Envelope envelope)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        using var key = Key.Import(AeadAlgorithm.ChaCha20Poly1305, symKey, KeyBlobFormat.RawSymmetricKey);
        var plain = new byte[envelope.Sealed.Length - AeadAlgorithm.ChaCha20Poly1305.TagSize];
        if (!AeadAlgorithm.ChaCha20Poly1305.Decrypt(key, envelope.Iv, ReadOnlySpan<byte>.Empty, envelope.Sealed, plain))
        {
            throw new CryptographicException("The envelope does not open with this key.");
        }

        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>Opens a type 0 envelope, or a type 1 envelope with the key derived from its sender's key and <paramref name="receiverPrivateKey"/>.</summary>
    public static string Open(string message, byte[]? symKey, byte[]? receiverPrivateKey = null)
    {
        var envelope = Decode(message);
        if (envelope.Type == Type1)
        {
            if (receiverPrivateKey is null)
            {
                throw new CryptographicException("A type 1 envelope needs the receiver's private key.");
            }

            return Open(DeriveSymKey(receiverPrivateKey, envelope.SenderPublicKey!), envelope);
        }

        if (symKey is null)
        {
            throw new CryptographicException("A type 0 envelope needs the topic's key.");
        }

        return Open(symKey, envelope);
    }

    private static SharedSecret Agree(byte[] privateKey, byte[] peerPublicKey, SharedSecretCreationParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        ArgumentNullException.ThrowIfNull(peerPublicKey);
        if (privateKey.Length != KeyLength || peerPublicKey.Length != KeyLength)
        {
            throw new CryptographicException("X25519 keys are 32 bytes.");
        }

        using var key = Key.Import(KeyAgreementAlgorithm.X25519, privateKey, KeyBlobFormat.RawPrivateKey);
        var peer = PublicKey.Import(KeyAgreementAlgorithm.X25519, peerPublicKey, KeyBlobFormat.RawPublicKey);
        return KeyAgreementAlgorithm.X25519.Agree(key, peer, parameters)
            ?? throw new CryptographicException("The peer's public key gives no usable shared secret.");
    }
}
