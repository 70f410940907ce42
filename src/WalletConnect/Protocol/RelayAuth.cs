/*
 * Creates and checks the signed token that a client shows the relay, along with the did:key text
 * that carries its identity. Everything starts from a 32-byte seed: the seed gives the public key,
 * and the public key gives the issuer string. CreateToken joins the encoded header and claims with
 * a dot, signs that text and appends the signature as a third part. Verify runs the other way,
 * recovering the public key from the token's own issuer, so it needs no key store. The class holds
 * no mutable state, and callers pass in the current time as Unix seconds.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using NSec.Cryptography;

namespace WalletConnect.Protocol;

/// <summary>
/// The relay's authentication token: a JWT signed with Ed25519 ("EdDSA") whose issuer is the client's
/// did:key (multicodec ed25519-pub, base58btc). The client keeps one Ed25519 seed as its identity.
/// </summary>
public static class RelayAuth
{
    /// <summary>
    /// The final z is the multibase mark for base58btc, so it belongs to the prefix and must be cut
    /// off before Base58 decoding.
    /// </summary>
    public const string DidKeyPrefix = "did:key:z";
    public const long DefaultLifetimeSeconds = 86400;

    private const string Header = "{\"alg\":\"EdDSA\",\"typ\":\"JWT\"}";
    /// <summary>
    /// The code 0xed written as a two-byte varint. It goes in front of the raw key in DidKeyOf, and
    /// PublicKeyOfDidKey requires both bytes.
    /// </summary>
    private static readonly byte[] Ed25519Multicodec = [0xed, 0x01];

    public static byte[] NewSeed() => RandomNumberGenerator.GetBytes(32);

    public static byte[] PublicKeyOfSeed(byte[] seed)
    {
        using var key = Key.Import(SignatureAlgorithm.Ed25519, seed, KeyBlobFormat.RawPrivateKey);
        return key.PublicKey.Export(KeyBlobFormat.RawPublicKey);
    }

    public static string DidKeyOf(byte[] ed25519PublicKey) => DidKeyPrefix + Base58.Encode([.. Ed25519Multicodec, .. ed25519PublicKey]);

    /// <summary>The Ed25519 public key of a did:key issuer; throws <see cref="FormatException"/> for anything else.</summary>
    public static byte[] PublicKeyOfDidKey(string did)
    {
        ArgumentNullException.ThrowIfNull(did);
        if (!did.StartsWith(DidKeyPrefix, StringComparison.Ordinal))
        {
            throw new FormatException("The issuer is not a base58 did:key.");
        }

        var bytes = Base58.Decode(did[DidKeyPrefix.Length..]);
        // 34 is the two multicodec bytes plus the 32-byte key. The length is tested first, so the
        // two index reads cannot run past a short array.
        if (bytes.Length != 34 || bytes[0] != Ed25519Multicodec[0] || bytes[1] != Ed25519Multicodec[1])
        {
            throw new FormatException("The did:key is not an Ed25519 key.");
        }

        return bytes[2..];
    }

    /// <summary>A signed token for <paramref name="audience"/> (the relay URL) from <paramref name="issuedAt"/> for <paramref name="lifetimeSeconds"/>.</summary>
    public static string CreateToken(byte[] seed, string audience, string subject, long issuedAt, long lifetimeSeconds = DefaultLifetimeSeconds)
    {
        using var key = Key.Import(SignatureAlgorithm.Ed25519, seed, KeyBlobFormat.RawPrivateKey);
        // The expiry is an absolute time: issued at 1000 with the default lifetime, the token
        // carries exp 87400. The issuer is derived from the signing key, so the two always match.
        var claims = new RelayAuthClaims(DidKeyOf(key.PublicKey.Export(KeyBlobFormat.RawPublicKey)), subject, audience, issuedAt, issuedAt + lifetimeSeconds);
        var input = Base64Url.Encode(Encoding.UTF8.GetBytes(Header)) + "." + Base64Url.Encode(WriteClaims(claims));
        // The signature covers the encoded text, not the JSON. ASCII loses nothing, as base64url
        // and the dot lie within it.
        var signature = SignatureAlgorithm.Ed25519.Sign(key, Encoding.ASCII.GetBytes(input));
        return input + "." + Base64Url.Encode(signature);
    }

    /// <summary>
    /// Checks a token: an EdDSA JWT whose signature verifies under its did:key issuer and whose times hold
    /// at <paramref name="now"/> (allowing <paramref name="skewSeconds"/>). Returns the claims, or null with the reason.
    /// </summary>
    public static RelayAuthClaims? Verify(string? token, long now, out string error, long skewSeconds = 300)
    {
        error = string.Empty;
        // The length limit comes before any splitting or decoding, so an oversized token costs
        // little; it gets the same reason as a missing one.
        if (string.IsNullOrEmpty(token) || token.Length > 4096)
        {
            error = "no token";
            return null;
        }

        var parts = token.Split('.');
        if (parts.Length != 3)
        {
            error = "the token is not a JWT";
            return null;
        }

        try
        {
            using (var header = JsonDocument.Parse(Base64Url.Decode(parts[0])))
            {
                // The algorithm is fixed here rather than taken from the token: any other alg
                // value, or none, is refused before the claims are read.
                if (!header.RootElement.TryGetProperty("alg", out var alg) || alg.ValueKind != JsonValueKind.String || alg.GetString() != "EdDSA")
                {
                    error = "the token is not signed with EdDSA";
                    return null;
                }
            }

            RelayAuthClaims claims;
            using (var payload = JsonDocument.Parse(Base64Url.Decode(parts[1])))
            {
                var root = payload.RootElement;
                // iss and exp are required, and a missing one throws into the catch below. sub and
                // aud fall back to empty text and iat to 0, which passes the check against future
                // issue times.
                claims = new RelayAuthClaims(
                    root.GetProperty("iss").GetString() ?? string.Empty,
                    root.TryGetProperty("sub", out var sub) ? sub.GetString() ?? string.Empty : string.Empty,
                    root.TryGetProperty("aud", out var aud) ? aud.GetString() ?? string.Empty : string.Empty,
                    root.TryGetProperty("iat", out var iat) ? iat.GetInt64() : 0,
                    root.GetProperty("exp").GetInt64());
            }

            var publicKey = PublicKey.Import(SignatureAlgorithm.Ed25519, PublicKeyOfDidKey(claims.Iss), KeyBlobFormat.RawPublicKey);
            // Verifies the parts exactly as received. Writing the claims out again could change
            // spacing or property order and break a good signature.
            if (!SignatureAlgorithm.Ed25519.Verify(publicKey, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]), Base64Url.Decode(parts[2])))
            {
                error = "the token's signature does not verify";
                return null;
            }

            // The skew widens both ends, bounds included. With now 1000 and skew 300, exp 700
            // still passes and 699 has expired; below, iat 1300 passes and 1301 is refused.
            if (claims.Exp + skewSeconds < now)
            {
                error = "the token has expired";
                return null;
            }

            if (claims.Iat - skewSeconds > now)
            {
                error = "the token is issued in the future";
                return null;
            }

            return claims;
        }
        catch (Exception e) when (e is FormatException or JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            // Bad base64, broken JSON, a missing claim, a claim of the wrong kind and an issuer
            // that is no Ed25519 did:key all end here, so callers see null instead of these
            // exceptions.
            error = "the token is malformed";
            return null;
        }
    }

    private static byte[] WriteClaims(RelayAuthClaims claims)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The relaxed encoder leaves characters such as & and + in the relay URL unescaped. The
        // writer must be disposed before the buffer is read, since disposal flushes the last bytes
        // into it.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("iss", claims.Iss);
            writer.WriteString("sub", claims.Sub);
            writer.WriteString("aud", claims.Aud);
            writer.WriteNumber("iat", claims.Iat);
            writer.WriteNumber("exp", claims.Exp);
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }
}
