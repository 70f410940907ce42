using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Protocol.SignIn;

/// <summary>
/// A key that signs session tokens (ES256: ECDSA on P-256 with SHA-256), or only checks them when it holds the public
/// half. Its id is the RFC 7638 thumbprint of its public key, so the same key has the same id wherever it is read. A
/// public key travels as a JSON Web Key ({"kty":"EC","crv":"P-256","x","y","kid","alg":"ES256","use":"sig"}).
/// </summary>
public sealed class SessionKey : IDisposable
{
    public const string Algorithm = "ES256";

    private const int CoordinateBytes = 32;

    private readonly ECDsa _key;

    private SessionKey(ECDsa key, bool hasPrivateKey)
    {
        _key = key;
        HasPrivateKey = hasPrivateKey;
        var point = key.ExportParameters(false).Q;
        X = Base64Url.EncodeToString(point.X);
        Y = Base64Url.EncodeToString(point.Y);

        // RFC 7638: SHA-256 over the required members in lexicographic order, no spaces.
        var thumbprint = SHA256.HashData(Encoding.UTF8.GetBytes($"{{\"crv\":\"P-256\",\"kty\":\"EC\",\"x\":\"{X}\",\"y\":\"{Y}\"}}"));
        KeyId = Base64Url.EncodeToString(thumbprint);
    }

    public string KeyId { get; }

    public bool HasPrivateKey { get; }

    /// <summary>The public point's coordinates, base64url (the JWK's "x" and "y").</summary>
    public string X { get; }

    public string Y { get; }

    /// <summary>A new signing key.</summary>
    public static SessionKey Create() => new(ECDsa.Create(ECCurve.NamedCurves.nistP256), hasPrivateKey: true);

    /// <summary>A signing key from its PKCS#8 form (what <see cref="ExportPrivateKey"/> wrote).</summary>
    /// <exception cref="CryptographicException">Not a P-256 private key.</exception>
    public static SessionKey FromPrivateKey(ReadOnlySpan<byte> pkcs8)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportPkcs8PrivateKey(pkcs8, out _);
            RequireP256(key);
            return new SessionKey(key, hasPrivateKey: true);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>A checking key from a JSON Web Key; its "kid", when given, must be its thumbprint.</summary>
    /// <exception cref="FormatException">Not a P-256 public key in JWK form.</exception>
    public static SessionKey FromJwk(JsonElement jwk)
    {
        if (jwk.ValueKind != JsonValueKind.Object || Text(jwk, "kty") != "EC" || Text(jwk, "crv") != "P-256"
            || Text(jwk, "alg") is { } alg && alg != Algorithm)
        {
            throw new FormatException("The key is not a P-256 key for ES256 in JWK form.");
        }

        var x = Coordinate(Text(jwk, "x"));
        var y = Coordinate(Text(jwk, "y"));
        ECDsa key;
        try
        {
            key = ECDsa.Create(new ECParameters { Curve = ECCurve.NamedCurves.nistP256, Q = new ECPoint { X = x, Y = y } });
        }
        catch (CryptographicException e)
        {
            throw new FormatException("The key's point is not on the P-256 curve.", e);
        }

        var made = new SessionKey(key, hasPrivateKey: false);
        if (Text(jwk, "kid") is { } kid && kid != made.KeyId)
        {
            made.Dispose();
            throw new FormatException($"The key's id \"{kid}\" is not its thumbprint.");
        }

        return made;
    }

    /// <summary>The public half alone, to hand to those who only check.</summary>
    public SessionKey PublicOnly() => new(ECDsa.Create(_key.ExportParameters(false)), hasPrivateKey: false);

    /// <summary>The private key in PKCS#8 form, for the owner's key file.</summary>
    /// <exception cref="InvalidOperationException">This is a checking key.</exception>
    public byte[] ExportPrivateKey() =>
        HasPrivateKey ? _key.ExportPkcs8PrivateKey() : throw new InvalidOperationException("A checking key has no private half.");

    public void WriteJwk(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartObject();
        writer.WriteString("kty", "EC");
        writer.WriteString("crv", "P-256");
        writer.WriteString("x", X);
        writer.WriteString("y", Y);
        writer.WriteString("kid", KeyId);
        writer.WriteString("alg", Algorithm);
        writer.WriteString("use", "sig");
        writer.WriteEndObject();
    }

    /// <summary>The ES256 signature of <paramref name="data"/>: r and s, 32 bytes each.</summary>
    public byte[] Sign(ReadOnlySpan<byte> data) =>
        HasPrivateKey ? _key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)
            : throw new InvalidOperationException("A checking key cannot sign.");

    public bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature) =>
        signature.Length == 2 * CoordinateBytes && _key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    public void Dispose() => _key.Dispose();

    private static void RequireP256(ECDsa key)
    {
        var curve = key.ExportParameters(false).Curve;
        if (!curve.IsNamed || curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
        {
            throw new CryptographicException("The key is not on the P-256 curve.");
        }
    }

    private static byte[] Coordinate(string? text)
    {
        if (text is null || text.Length > 64)
        {
            throw new FormatException("A key coordinate is missing or too long.");
        }

        byte[] bytes;
        try
        {
            bytes = Base64Url.DecodeFromChars(text);
        }
        catch (FormatException e)
        {
            throw new FormatException("A key coordinate is not base64url.", e);
        }

        return bytes.Length == CoordinateBytes ? bytes : throw new FormatException("A key coordinate is not 32 bytes.");
    }

    private static string? Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
