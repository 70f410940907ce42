using System.Security.Cryptography;
using System.Text;
using WalletConnect.Protocol;
using WalletConnect.Sign;

namespace WalletConnect.Tests;

/// <summary>Published vectors of the sign protocol and of its relay token, and the envelope layouts.</summary>
public class ProtocolVectorTests
{
    private const string PrivateA = "1fb63fca5c6ac731246f2f069d3bc2454345d5208254aa8ea7bffc6d110c8862";
    private const string PublicA = "ff7a7d5767c362b0a17ad92299ebdb7831dcbd9a56959c01368c7404543b3342";
    private const string PrivateB = "36bf507903537de91f5e573666eaa69b1fa313974f23b2b59645f20fea505854";
    private const string PublicB = "590c2c627be7af08597091ff80dd41f7fa28acd10ef7191d7e830e116d3a186a";
    private const string SharedKey = "9c87e48e69b33a613907515bcd5b1b4cc10bbaf15167b19804b00f0a9217e607";
    private const string SymKey = "0653ca620c7b4990392e1c53c4a51c14a2840cd20f0f1524cf435b17b6fe988c";

    private const string AuthSeed = "58e0254c211b858ef7896b00e3f36beeb13d568d47c6031c4218b87718061295";
    private const string AuthPublic = "884ab67f787b69e534bfdba8d5beb4e719700e90ac06317ed177d49e5a33be5a";
    private const string AuthDid = "did:key:z6MkodHZwneVRShtaLf8JKYkxpDGp1vGZnpGmdBpX8M2exxH";
    private const string AuthSub = "c479fe5dc464e771e78b193d239a65b58d278cad1c34bfb0b5716e5bb514928e";
    private const string AuthJwt =
        "eyJhbGciOiJFZERTQSIsInR5cCI6IkpXVCJ9.eyJpc3MiOiJkaWQ6a2V5Ono2TWtvZEhad25lVlJTaHRhTGY4SktZa3hwREdwMXZHWm5wR21kQnBYOE0yZXh4SCIsInN1YiI6ImM0NzlmZTVkYzQ2NGU3NzFlNzhiMTkzZDIzOWE2NWI1OGQyNzhjYWQxYzM0YmZiMGI1NzE2ZTViYjUxNDkyOGUiLCJhdWQiOiJ3c3M6Ly9yZWxheS53YWxsZXRjb25uZWN0LmNvbSIsImlhdCI6MTY1NjkxMDA5NywiZXhwIjoxNjU2OTk2NDk3fQ.bAKl1swvwqqV_FgwvD4Bx3Yp987B9gTpZctyBviA-EkAuWc8iI8SyokOjkv9GJESgid4U8Tf2foCgrQp2qrxBA";

    [Fact]
    public void KeyAgreementGivesThePublishedSharedAndSymmetricKeysFromBothSides()
    {
        Assert.Equal(PublicA, Hex.Encode(WcCrypto.PublicKeyOf(Hex.Decode(PrivateA))));
        Assert.Equal(PublicB, Hex.Encode(WcCrypto.PublicKeyOf(Hex.Decode(PrivateB))));
        Assert.Equal(SharedKey, Hex.Encode(WcCrypto.SharedSecretOf(Hex.Decode(PrivateA), Hex.Decode(PublicB))));
        Assert.Equal(SymKey, Hex.Encode(WcCrypto.DeriveSymKey(Hex.Decode(PrivateA), Hex.Decode(PublicB))));
        Assert.Equal(SymKey, Hex.Encode(WcCrypto.DeriveSymKey(Hex.Decode(PrivateB), Hex.Decode(PublicA))));
    }

    [Fact]
    public void TopicIsTheSha256OfTheSymmetricKey()
    {
        var key = Hex.Decode(SymKey);
        Assert.Equal(Hex.Encode(SHA256.HashData(key)), WcCrypto.TopicOf(key));
        Assert.Equal(64, WcCrypto.TopicOf(key).Length);

        // the hash of the shared key as published beside it
        Assert.Equal("a492906ccc809a411bb53a84572b57329375378c6ad7566f3e1c688200123e77", WcCrypto.TopicOf(Hex.Decode(SharedKey)));
    }

    [Fact]
    public void Type0EnvelopeHasTypeNonceAndSealedBoxAndOpensOnlyWithItsKey()
    {
        var key = Hex.Decode(SymKey);
        var iv = Enumerable.Range(1, 12).Select(i => (byte)i).ToArray();
        const string message = "{\"id\":1,\"jsonrpc\":\"2.0\",\"method\":\"wc_sessionPing\",\"params\":{}}";
        var sealedText = WcCrypto.Seal(key, message, WcCrypto.Type0, iv: iv);

        var blob = Convert.FromBase64String(sealedText);
        Assert.Equal(0, blob[0]);
        Assert.Equal(iv, blob[1..13]);
        Assert.Equal(1 + 12 + Encoding.UTF8.GetByteCount(message) + 16, blob.Length);

        // the same key, nonce and text always seal to the same bytes (ChaCha20-Poly1305, IETF nonce)
        Assert.Equal(sealedText, WcCrypto.Seal(key, message, WcCrypto.Type0, iv: iv));
        Assert.Equal(message, WcCrypto.Open(sealedText, key));

        var wrongKey = Hex.Decode(SharedKey);
        Assert.ThrowsAny<CryptographicException>(() => WcCrypto.Open(sealedText, wrongKey));

        blob[^1] ^= 1;
        Assert.ThrowsAny<CryptographicException>(() => WcCrypto.Open(Convert.ToBase64String(blob), key));
    }

    [Fact]
    public void Type1EnvelopeCarriesTheSenderKeyAndTheReceiverDerivesTheKeyFromIt()
    {
        var sender = WcCrypto.GenerateKeyPair();
        var receiver = WcCrypto.GenerateKeyPair();
        var key = WcCrypto.DeriveSymKey(sender.PrivateKey, receiver.PublicKey);
        var sealedText = WcCrypto.Seal(key, "hello wallet", WcCrypto.Type1, sender.PublicKey);

        var envelope = WcCrypto.Decode(sealedText);
        Assert.Equal(1, envelope.Type);
        Assert.Equal(sender.PublicKey, envelope.SenderPublicKey);
        Assert.Equal(1 + 32 + 12 + 12 + 16, Convert.FromBase64String(sealedText).Length);
        Assert.Equal("hello wallet", WcCrypto.Open(sealedText, null, receiver.PrivateKey));
        Assert.ThrowsAny<CryptographicException>(() => WcCrypto.Open(sealedText, null, WcCrypto.GenerateKeyPair().PrivateKey));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AA==")]
    [InlineData("Ag==")]
    [InlineData("AQIDBAUGBwgJCgsMDQ4PEBESExQVFhcYGRobHB0eHyA=")]
    public void MalformedEnvelopesAreRefusedWithAFormatError(string message)
    {
        Assert.Throws<FormatException>(() => WcCrypto.Decode(message));
    }

    [Fact]
    public void RelayTokenMatchesThePublishedTokenAndVerifies()
    {
        var seed = Hex.Decode(AuthSeed);
        Assert.Equal(AuthPublic, Hex.Encode(RelayAuth.PublicKeyOfSeed(seed)));
        Assert.Equal(AuthDid, RelayAuth.DidKeyOf(Hex.Decode(AuthPublic)));
        Assert.Equal(AuthPublic, Hex.Encode(RelayAuth.PublicKeyOfDidKey(AuthDid)));

        var token = RelayAuth.CreateToken(seed, "wss://relay.walletconnect.com", AuthSub, 1656910097);
        Assert.Equal(AuthJwt, token);

        var claims = RelayAuth.Verify(AuthJwt, 1656910097 + 10, out var error);
        Assert.NotNull(claims);
        Assert.Equal(string.Empty, error);
        Assert.Equal(AuthDid, claims.Iss);
        Assert.Equal(1656996497, claims.Exp);
    }

    [Fact]
    public void RelayTokenIsRefusedWhenForgedExpiredOrMalformed()
    {
        var now = 1656910097 + 10;
        var parts = AuthJwt.Split('.');

        // another key signed the same claims
        var forged = RelayAuth.CreateToken(RelayAuth.NewSeed(), "wss://relay.walletconnect.com", AuthSub, 1656910097);
        var forgedSignature = forged.Split('.')[2];
        Assert.Null(RelayAuth.Verify($"{parts[0]}.{parts[1]}.{forgedSignature}", now, out var forgedError));
        Assert.Contains("signature", forgedError, StringComparison.Ordinal);

        Assert.Null(RelayAuth.Verify(AuthJwt, 1656996497 + 3600, out var expired));
        Assert.Contains("expired", expired, StringComparison.Ordinal);

        foreach (var bad in new[] { null, string.Empty, "a.b", "a.b.c", parts[0] + ".e30." + parts[2], "eyJhbGciOiJIUzI1NiJ9." + parts[1] + "." + parts[2] })
        {
            Assert.Null(RelayAuth.Verify(bad, now, out var reason));
            Assert.NotEqual(string.Empty, reason);
        }
    }

    [Fact]
    public void PairingUriRoundTripsAndReadsThePublishedForm()
    {
        var published = PairingUri.Parse("wc:7f6e504bfad60b485450578e05678ed3e8e8c4751d3c6160be17160d63ec90f9@2?symKey=587d5484ce2a2a6ee3ba1962fdd7e8588e06200c46823bd18fbd67def96ad303&relay-protocol=irn");
        Assert.Equal("7f6e504bfad60b485450578e05678ed3e8e8c4751d3c6160be17160d63ec90f9", published.Topic);
        Assert.Equal("587d5484ce2a2a6ee3ba1962fdd7e8588e06200c46823bd18fbd67def96ad303", Hex.Encode(published.SymKey));
        Assert.Equal("irn", published.RelayProtocol);
        Assert.Null(published.ExpiryTimestamp);

        var key = WcCrypto.RandomSymKey();
        var uri = new PairingUri(WcCrypto.TopicOf(key), key, "irn", 1_700_000_300);
        var text = uri.ToString();
        Assert.Equal($"wc:{uri.Topic}@2?relay-protocol=irn&symKey={Hex.Encode(key)}&expiryTimestamp=1700000300", text);
        var back = PairingUri.Parse(text);
        Assert.Equal(uri.Topic, back.Topic);
        Assert.Equal(key, back.SymKey);
        Assert.Equal(1_700_000_300, back.ExpiryTimestamp);
    }

    [Theory]
    [InlineData("")]
    [InlineData("https://example.org")]
    [InlineData("wc:00ff@2?symKey=00&relay-protocol=irn")]
    [InlineData("wc:7f6e504bfad60b485450578e05678ed3e8e8c4751d3c6160be17160d63ec90f9@1?key=abc&bridge=xyz")]
    [InlineData("wc:7f6e504bfad60b485450578e05678ed3e8e8c4751d3c6160be17160d63ec90f9@2?relay-protocol=irn")]
    [InlineData("wc:7f6e504bfad60b485450578e05678ed3e8e8c4751d3c6160be17160d63ec90f9@2?symKey=587d5484ce2a2a6ee3ba1962fdd7e8588e06200c46823bd18fbd67def96ad303")]
    [InlineData("wc:7f6e504bfad60b485450578e05678ed3e8e8c4751d3c6160be17160d63ec90f9@2?symKey=587d5484ce2a2a6ee3ba1962fdd7e8588e06200c46823bd18fbd67def96ad303&relay-protocol=irn&expiryTimestamp=soon")]
    public void MalformedPairingUrisAreRefused(string text)
    {
        Assert.False(PairingUri.TryParse(text, out _));
    }

    [Fact]
    public void JsonRpcKeeps19DigitIdsExactly()
    {
        const long id = 1_756_123_456_789_123_456;
        var text = JsonRpcMessage.Request(id, "irn_publish", null);
        Assert.Contains("\"id\":1756123456789123456", text, StringComparison.Ordinal);
        var message = JsonRpcMessage.Parse(text);
        Assert.Equal(id, message.Id);
        Assert.True(message.IsRequest);

        var generated = JsonRpcIds.Next(DateTimeOffset.FromUnixTimeMilliseconds(1_756_123_456_789));
        Assert.Equal(19, generated.ToString(System.Globalization.CultureInfo.InvariantCulture).Length);

        var error = JsonRpcMessage.Parse(JsonRpcMessage.ErrorResponse(id, 5000, "User rejected."));
        Assert.Equal(new JsonRpcError(5000, "User rejected."), error.Error);

        foreach (var bad in new[] { "[]", "{}", "{\"id\":1.5}", "{\"id\":\"7x\"}", "{\"id\":\"\"}", "{\"id\":\"n\"}", "{\"id\":\"-7\"}", "{\"id\":true}", "nope", "{\"id\":1,\"method\":3}" })
        {
            Assert.Throws<FormatException>(() => JsonRpcMessage.Parse(bad));
        }
    }

    [Theory]
    [InlineData("{\"id\":1756123456789123,\"jsonrpc\":\"2.0\",\"result\":true}")]
    [InlineData("{\"id\":\"1756123456789123\",\"jsonrpc\":\"2.0\",\"result\":true}")]
    [InlineData("{\"id\":\"1756123456789123n\",\"jsonrpc\":\"2.0\",\"error\":{\"code\":5000,\"message\":\"User rejected.\"}}")]
    public void AnIdInAnyFormAPeerWritesMatchesTheSameRequest(string json)
    {
        Assert.Equal(1_756_123_456_789_123, JsonRpcMessage.Parse(json).Id);
    }

    [Fact]
    public void PayloadIdsAreSixteenDigitsThatJavaScriptHoldsExactlyAndRelayIdsNineteen()
    {
        var now = DateTimeOffset.FromUnixTimeMilliseconds(1_756_123_456_789);
        for (var i = 0; i < 50; i++)
        {
            var payload = JsonRpcIds.NextPayload(now);
            Assert.InRange(payload, 1_756_123_456_789_000, 1_756_123_456_789_999);
            Assert.True(payload < 1L << 53);
            Assert.Equal(16, payload.ToString(System.Globalization.CultureInfo.InvariantCulture).Length);
            Assert.InRange(JsonRpcIds.Next(now), 1_756_123_456_789_000_000, 1_756_123_456_789_999_999);
        }
    }

    [Theory]
    [InlineData(null, 1_000_000 + SignMethods.SevenDays)] // no expiry, as the SDKs send it: a week from now
    [InlineData(1_000_000 + 3600L, 1_000_000 + SignMethods.SevenDays / 2)] // not before the expiry it had
    [InlineData(1_000_000 + SignMethods.SevenDays - 60, 1_000_000 + SignMethods.SevenDays - 60)]
    [InlineData(1_000_000 + (30 * SignMethods.OneDay), 1_000_000 + SignMethods.SevenDays)] // never past a week from now
    public void ExtendingASessionTakesItsExpiryOrAWeekFromNow(long? asked, long expected)
    {
        var session = new WcSession("t", "k", "p", "pk", new PeerMetadata("w", "", "", []), [], 1_000_000 + (SignMethods.SevenDays / 2));
        var parameters = asked is { } at ? new System.Text.Json.Nodes.JsonObject { ["expiry"] = at } : new System.Text.Json.Nodes.JsonObject();
        Assert.Equal(expected, session.ExtendedBy(parameters, DateTimeOffset.FromUnixTimeSeconds(1_000_000)).Expiry);
    }
}
