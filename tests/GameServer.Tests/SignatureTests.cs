/*
 * Checks how a signature of the greeting becomes a wallet address, first on SignatureVerifier
 * alone and then through the HTTP API of a running TestServer. The malformed signatures come from
 * one table that feeds a single theory, which sends each of them both as a raw request and through
 * the game's client. The remaining tests sign with freshly generated keys and compare the
 * recovered address with the key's own. Each test makes its own verifier or server, so no accounts
 * or cached results pass from one to another.
 */
using System.Net;
using System.Text.Json;
using GameServer.Auth;
using Nethereum.Signer;

namespace GameServer.Tests;

public sealed class SignatureTests
{
    [Fact]
    public void DemoSignatureOfTheSettingsRecoversToTheDemoAddress()
    {
        using var verifier = new SignatureVerifier();
        Assert.Equal(TestServer.DemoAddress, verifier.Recover(TestServer.DemoSignature));
        // Upper-casing also turns the prefix into "0X", so the prefix is put back and only the
        // case of the hex digits differs from the line above.
        Assert.Equal(TestServer.DemoAddress, verifier.Recover(TestServer.DemoSignature.ToUpperInvariant().Replace("0X", "0x", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row is a label and a signature, with null meaning that no header is sent. A well-formed
    /// value has 132 characters: "0x", 64 digits of r, 64 of s and 2 of the recovery byte. The "no
    /// prefix" row drops two characters and appends two, so it keeps the right length and fails for
    /// its prefix rather than its size.
    /// </summary>
    public static TheoryData<string, string?> Refused => new()
    {
        { "missing", null },
        { "blank", "   " },
        { "not hex", "0x" + new string('z', 130) },
        { "too short", TestServer.DemoSignature[..100] },
        { "no prefix", TestServer.DemoSignature[2..] + "00" },
        { "bad recovery byte", TestServer.DemoSignature[..130] + "1f" },
        { "zero r and s", "0x" + new string('0', 128) + "1b" },
        { "high s twin of a valid one", HighSTwin(TestServer.DemoSignature) },
    };

    /// <summary>The same signature with s replaced by n - s and the recovery byte flipped: it recovers the same signer.</summary>
    private static string HighSTwin(string signature)
    {
        // This is the order of the secp256k1 curve. The leading 0 matters, because BigInteger
        // reads a hex string whose first digit is 8 or above as negative.
        var n = System.Numerics.BigInteger.Parse("0FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFEBAAEDCE6AF48A03BBFD25E8CD0364141", System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        var s = System.Numerics.BigInteger.Parse("0" + signature[66..130], System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        // "x64" pads to at least 64 digits but writes 65 when the top bit is set, as a leading 0
        // then marks the number positive. Taking the last 64 covers both cases.
        var twin = (n - s).ToString("x64", System.Globalization.CultureInfo.InvariantCulture)[^64..];
        var v = signature[130..] == "1b" ? "1c" : "1b";
        return signature[..66] + twin + v;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task UnusableSignaturesGet401WithAJsonErrorAndNothingElse(string name, string? signature)
    {
        await using var server = await TestServer.Start(o => o with { DemoAddress = "" });
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/v1/users/user/auth");
        // A null row leaves the header out altogether, which is a different request from one with
        // a blank value.
        if (signature is not null)
        {
            request.Headers.TryAddWithoutValidation("signature", signature);
        }

        using var reply = await server.Http.SendAsync(request);
        // The label is passed as the failure message, so a failing run tells which row was
        // accepted.
        Assert.True(reply.StatusCode == HttpStatusCode.Unauthorized, name);
        using var body = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // The names are compared as a whole sequence, so an additional property in the error body
        // fails the test, as does a different order.
        Assert.Equal(["error", "isSuccess"], body.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.False((await server.Client.GetAuth(signature)).IsSuccess);
    }

    [Fact]
    public async Task ASignatureIsOnlyEverItsOwnSignersKey()
    {
        await using var server = await TestServer.Start();
        var key = EthECKey.GenerateKey();
        var signer = new EthereumMessageSigner();

        // A signature of the greeting by another wallet signs in that wallet, never the demo account.
        var otherWallet = signer.EncodeUTF8AndSign("0x Hi Dovra Birds!", key);
        var other = (await server.Client.GetAuth(otherWallet)).Data!;
        Assert.Equal(key.GetPublicAddress(), other.WalletId);
        // The demo account is listed with its own signature, and none of its birds may belong to
        // the wallet that has just signed in.
        Assert.DoesNotContain((await server.Client.GetBirds(TestServer.DemoSignature)).Data!, b => b.User == key.GetPublicAddress());

        // A signature of another message recovers some unrelated address: not the signer's account.
        var otherMessage = signer.EncodeUTF8AndSign("0x Hi Dovra Birds?", key);
        // Only the last character of the message differs from the greeting. Recovery hashes the
        // greeting, not what was signed, so it yields an address that has nothing to do with the
        // key.
        var stranger = (await server.Client.GetAuth(otherMessage)).Data!;
        Assert.NotEqual(key.GetPublicAddress(), stranger.WalletId);
        Assert.NotEqual(other.Id, stranger.Id);

        // A made-up signature that happens to recover to some address reaches no one's data.
        var madeUp = "0x" + string.Concat(Enumerable.Repeat("ab", 32)) + string.Concat(Enumerable.Repeat("12", 32)) + "1b";
        using (var request = new HttpRequestMessage(HttpMethod.Get, "api/v1/birds"))
        {
            request.Headers.Add("signature", madeUp);
            using var reply = await server.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        }

        // The rating query needs no signature at all.
        Assert.True((await server.Client.GetRatingPoints([key.GetPublicAddress()])).IsSuccess);
    }

    [Fact]
    public void TheCacheStaysBoundedAndKeepsAnswering()
    {
        // Forty signers go through a cache size of 8, and the first one is asked for again after
        // 39 others, so a correct answer must not depend on its entry still being there.
        using var verifier = new SignatureVerifier(cacheSize: 8);
        var signer = new EthereumMessageSigner();
        var keys = Enumerable.Range(0, 40).Select(_ => EthECKey.GenerateKey()).ToArray();
        foreach (var key in keys)
        {
            Assert.Equal(key.GetPublicAddress(), verifier.Recover(signer.EncodeUTF8AndSign(SignatureVerifier.Greeting, key)));
        }

        Assert.Equal(keys[0].GetPublicAddress(), verifier.Recover(signer.EncodeUTF8AndSign(SignatureVerifier.Greeting, keys[0])));
    }
}
