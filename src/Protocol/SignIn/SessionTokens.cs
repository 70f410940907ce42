using System.Buffers.Text;
using System.Text;
using System.Text.Json;

namespace Protocol.SignIn;

/// <summary>
/// Session tokens as compact JSON Web Tokens signed with ES256: a header {"alg":"ES256","typ":"JWT","kid"}, the claims
/// {"iss":"dovra-birds","aud","sub" (user id),"wal" (wallet),"sid" (session),"iat","exp"[,"csrf"]} and the signature,
/// each base64url, joined by dots. The game server issues them; it and the room servers read them with the public
/// keys alone. Reading is strict: another algorithm, a key id not known, an audience not expected, a claim missing
/// or of the wrong type, or an expiry passed is refused with its reason.
/// </summary>
public static class SessionTokens
{
    public const string Issuer = "dovra-birds";

    /// <summary>Tokens are short; anything longer is not one of ours and is refused before any parsing.</summary>
    public const int MaxLength = 2048;

    /// <summary>A token made this far ahead of the reader's clock is not believed (clocks of two hosts differ a little).</summary>
    public static readonly TimeSpan FutureSkew = TimeSpan.FromMinutes(5);

    public static string Issue(SessionClaims claims, SessionKey key)
    {
        ArgumentNullException.ThrowIfNull(claims);
        ArgumentNullException.ThrowIfNull(key);
        var header = Json(writer =>
        {
            writer.WriteString("alg", SessionKey.Algorithm);
            writer.WriteString("typ", "JWT");
            writer.WriteString("kid", key.KeyId);
        });
        var payload = Json(writer =>
        {
            writer.WriteString("iss", Issuer);
            writer.WriteString("aud", claims.Audience);
            writer.WriteString("sub", claims.UserId);
            writer.WriteString("wal", claims.Wallet);
            writer.WriteString("sid", claims.SessionId);
            writer.WriteNumber("iat", claims.IssuedAt.ToUnixTimeSeconds());
            writer.WriteNumber("exp", claims.ExpiresAt.ToUnixTimeSeconds());
            if (claims.Csrf is not null)
            {
                writer.WriteString("csrf", claims.Csrf);
            }
        });
        var signingInput = Base64Url.EncodeToString(header) + "." + Base64Url.EncodeToString(payload);
        return signingInput + "." + Base64Url.EncodeToString(key.Sign(Encoding.ASCII.GetBytes(signingInput)));
    }

    /// <summary>The token's claims when it is well formed, signed by a key of <paramref name="keys"/>, meant for
    /// <paramref name="audience"/> and not expired at <paramref name="now"/>; otherwise why not. Revocation is the
    /// caller's to check (the session id is in the claims).</summary>
    public static SessionTokenCheck Read(string? token, Func<string, SessionKey?> keys, string audience, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (string.IsNullOrEmpty(token) || token.Length > MaxLength)
        {
            return Malformed("no token, or one too long");
        }

        var first = token.IndexOf('.', StringComparison.Ordinal);
        var second = first < 0 ? -1 : token.IndexOf('.', first + 1);
        if (first <= 0 || second <= first + 1 || second == token.Length - 1 || token.IndexOf('.', second + 1) >= 0)
        {
            return Malformed("not three dot-separated parts");
        }

        if (!TryDecode(token.AsSpan(0, first), out var header) || !TryDecode(token.AsSpan(first + 1, second - first - 1), out var payload)
            || !TryDecode(token.AsSpan(second + 1), out var signature))
        {
            return Malformed("a part is not base64url");
        }

        string? keyId;
        try
        {
            using var headerJson = JsonDocument.Parse(header, new JsonDocumentOptions { MaxDepth = 4 });
            var h = headerJson.RootElement;
            if (h.ValueKind != JsonValueKind.Object || Text(h, "alg") != SessionKey.Algorithm)
            {
                // Never "none", never a symmetric algorithm that would take a public key as its secret.
                return Malformed("the algorithm is not ES256");
            }

            keyId = Text(h, "kid");
        }
        catch (JsonException)
        {
            return Malformed("the header is not JSON");
        }

        if (string.IsNullOrEmpty(keyId))
        {
            return Malformed("the header names no key");
        }

        var key = keys(keyId);
        if (key is null)
        {
            return SessionTokenCheck.Refused(SessionTokenFailure.UnknownKey, "signed with a key not known here");
        }

        if (!key.Verify(Encoding.ASCII.GetBytes(token.AsSpan(0, second).ToString()), signature))
        {
            return SessionTokenCheck.Refused(SessionTokenFailure.BadSignature, "the signature does not match");
        }

        SessionClaims claims;
        try
        {
            using var payloadJson = JsonDocument.Parse(payload, new JsonDocumentOptions { MaxDepth = 4 });
            var p = payloadJson.RootElement;
            if (p.ValueKind != JsonValueKind.Object || Text(p, "iss") != Issuer || Text(p, "aud") is not { } aud
                || Text(p, "sub") is not { Length: > 0 } sub || Text(p, "wal") is not { Length: > 0 } wallet || Text(p, "sid") is not { Length: > 0 } sid
                || Seconds(p, "iat") is not { } iat || Seconds(p, "exp") is not { } exp)
            {
                return Malformed("a claim is missing or of the wrong type");
            }

            claims = new SessionClaims
            {
                Audience = aud,
                UserId = sub,
                Wallet = wallet,
                SessionId = sid,
                IssuedAt = iat,
                ExpiresAt = exp,
                Csrf = Text(p, "csrf"),
            };
        }
        catch (JsonException)
        {
            return Malformed("the claims are not JSON");
        }

        if (!string.Equals(claims.Audience, audience, StringComparison.Ordinal))
        {
            return SessionTokenCheck.Refused(SessionTokenFailure.WrongAudience, $"meant for \"{claims.Audience}\", not \"{audience}\"");
        }

        if (claims.ExpiresAt <= now)
        {
            return SessionTokenCheck.Refused(SessionTokenFailure.Expired, "expired");
        }

        if (claims.IssuedAt > now + FutureSkew || claims.ExpiresAt <= claims.IssuedAt)
        {
            return Malformed("its times make no sense");
        }

        return SessionTokenCheck.Valid(claims);
    }

    private static SessionTokenCheck Malformed(string reason) => SessionTokenCheck.Refused(SessionTokenFailure.Malformed, reason);

    private static bool TryDecode(ReadOnlySpan<char> text, out byte[] bytes)
    {
        bytes = [];
        if (!Base64Url.IsValid(text, out var length))
        {
            return false;
        }

        bytes = new byte[length];
        return Base64Url.TryDecodeFromChars(text, bytes, out var written) && written == length;
    }

    private static byte[] Json(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static string? Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static DateTimeOffset? Seconds(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var seconds)
        && seconds is >= 0 and < 253_402_300_800
            ? DateTimeOffset.FromUnixTimeSeconds(seconds)
            : null;
}
