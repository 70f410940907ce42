using System.Buffers.Text;
using System.Text;
using System.Text.Json;
using Protocol.SignIn;

namespace Protocol.Tests.SignIn;

public sealed class SessionTokenTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly SessionKey _key = SessionKey.Create();
    private readonly SessionKey _other = SessionKey.Create();

    private static SessionClaims Claims(string audience = SessionClaims.PlayerAudience) => new()
    {
        UserId = "6650c0ffee6650c0ffee6650",
        Wallet = "0x79868d30d93af40c08e65de914d5b08aa1d2153a",
        SessionId = "s-1",
        IssuedAt = Now,
        ExpiresAt = Now.AddMinutes(15),
        Audience = audience,
    };

    public void Dispose()
    {
        _key.Dispose();
        _other.Dispose();
    }

    [Fact]
    public void A_token_reads_back_its_claims_with_the_public_key_alone()
    {
        using var checking = _key.PublicOnly();
        var token = SessionTokens.Issue(Claims() with { Csrf = "c5rf" }, _key);

        var check = SessionTokens.Read(token, id => id == checking.KeyId ? checking : null, SessionClaims.PlayerAudience, Now.AddMinutes(14));

        Assert.True(check.IsValid, check.Reason);
        Assert.Equal(Claims() with { Csrf = "c5rf" }, check.Claims);
        Assert.False(checking.HasPrivateKey);
        Assert.Throws<InvalidOperationException>(() => checking.Sign([1, 2, 3]));
    }

    public static TheoryData<string, SessionTokenFailure> Refusals => new()
    {
        { "expired", SessionTokenFailure.Expired },
        { "at its expiry", SessionTokenFailure.Expired },
        { "another audience", SessionTokenFailure.WrongAudience },
        { "another key", SessionTokenFailure.UnknownKey },
        { "same kid, other key", SessionTokenFailure.BadSignature },
        { "claims changed", SessionTokenFailure.BadSignature },
        { "alg none", SessionTokenFailure.Malformed },
        { "alg HS256", SessionTokenFailure.Malformed },
        { "two parts", SessionTokenFailure.Malformed },
        { "four parts", SessionTokenFailure.Malformed },
        { "not base64url", SessionTokenFailure.Malformed },
        { "too long", SessionTokenFailure.Malformed },
        { "empty", SessionTokenFailure.Malformed },
        { "no subject", SessionTokenFailure.Malformed },
        { "issued far ahead", SessionTokenFailure.Malformed },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_token_that_does_not_hold_is_refused_with_its_reason(string change, SessionTokenFailure expected)
    {
        var token = SessionTokens.Issue(Claims(), _key);
        var at = Now.AddMinutes(1);
        var audience = SessionClaims.PlayerAudience;
        Func<string, SessionKey?> keys = id => id == _key.KeyId ? _key : null;
        var parts = token.Split('.');
        switch (change)
        {
            case "expired":
                at = Now.AddMinutes(16);
                break;
            case "at its expiry":
                at = Now.AddMinutes(15);
                break;
            case "another audience":
                audience = SessionClaims.PageAudience;
                break;
            case "another key":
                token = SessionTokens.Issue(Claims(), _other);
                break;
            case "same kid, other key":
                keys = _ => _other;
                break;
            case "claims changed":
                token = parts[0] + "." + Encode(Decode(parts[1]).Replace("\"s-1\"", "\"s-2\"", StringComparison.Ordinal)) + "." + parts[2];
                break;
            case "alg none":
                token = Encode($"{{\"alg\":\"none\",\"kid\":\"{_key.KeyId}\"}}") + "." + parts[1] + ".";
                break;
            case "alg HS256":
                token = Encode($"{{\"alg\":\"HS256\",\"kid\":\"{_key.KeyId}\"}}") + "." + parts[1] + "." + parts[2];
                break;
            case "two parts":
                token = parts[0] + "." + parts[1];
                break;
            case "four parts":
                token += ".x";
                break;
            case "not base64url":
                token = parts[0] + ".*" + parts[1] + "." + parts[2];
                break;
            case "too long":
                token = parts[0] + "." + parts[1] + new string('A', SessionTokens.MaxLength) + "." + parts[2];
                break;
            case "empty":
                token = "";
                break;
            case "no subject":
                token = SessionTokens.Issue(Claims() with { UserId = "" }, _key);
                break;
            case "issued far ahead":
                token = SessionTokens.Issue(Claims() with { IssuedAt = Now.AddHours(1), ExpiresAt = Now.AddHours(2) }, _key);
                break;
        }

        var check = SessionTokens.Read(token, keys, audience, at);

        Assert.False(check.IsValid);
        Assert.Equal(expected, check.Failure);
        Assert.NotEmpty(check.Reason);
    }

    [Fact]
    public void A_key_set_round_trips_as_json_web_keys_and_refuses_keys_it_cannot_trust()
    {
        var set = new SessionKeySet([_key, _other]);

        var read = SessionKeySet.Parse(set.ToJson());

        Assert.Equal(set.Keys.Select(k => k.KeyId).Order(), read.Keys.Select(k => k.KeyId).Order());
        Assert.All(read.Keys, k => Assert.False(k.HasPrivateKey));
        var token = SessionTokens.Issue(Claims(), _other);
        Assert.True(SessionTokens.Read(token, read.Find, SessionClaims.PlayerAudience, Now).IsValid);

        using var one = JsonDocument.Parse(set.ToJson());
        var jwk = one.RootElement.GetProperty("keys")[0].GetRawText();
        Assert.Single(SessionKeySet.Parse(jwk).Keys);
        foreach (var bad in new[]
        {
            jwk.Replace("\"kid\":\"", "\"kid\":\"x", StringComparison.Ordinal),            // an id that is not the thumbprint
            jwk.Replace("\"P-256\"", "\"P-384\"", StringComparison.Ordinal),
            jwk.Replace("\"ES256\"", "\"HS256\"", StringComparison.Ordinal),
            "{\"kty\":\"EC\",\"crv\":\"P-256\",\"x\":\"" + new string('A', 43) + "\",\"y\":\"" + new string('A', 43) + "\"}", // not on the curve
            "{\"keys\":7}",
            "not json",
        })
        {
            Assert.Throws<FormatException>(() => SessionKeySet.Parse(bad));
        }
    }

    [Fact]
    public void A_signing_key_survives_its_file_form()
    {
        using var again = SessionKey.FromPrivateKey(_key.ExportPrivateKey());

        Assert.Equal(_key.KeyId, again.KeyId);
        Assert.True(SessionTokens.Read(SessionTokens.Issue(Claims(), again), id => id == _key.KeyId ? _key : null, SessionClaims.PlayerAudience, Now).IsValid);
    }

    private static string Encode(string json) => Base64Url.EncodeToString(Encoding.UTF8.GetBytes(json));

    private static string Decode(string part) => Encoding.UTF8.GetString(Base64Url.DecodeFromChars(part));
}
