/*
 * Exercises SiweMessage's strict reading and writing of sign-in texts, and the lines
 * SignInMessageReview shows a wallet's user for such a text. The tests share one conforming
 * constant and derive their inputs from it, either by replacing a piece of the text or by changing
 * the parsed record and writing it out again. A change to that constant therefore reaches the
 * replacement strings, the expected lines and the clock times used further down.
 */
using WalletConnect.Protocol;
using WalletConnect.Sign;
using WalletConnect.Wallet;

namespace WalletConnect.Tests;

public sealed class SiweMessageTests
{
    /// <summary>A message as the standard's examples write it: every optional field, a scheme and a port.</summary>
    private const string Full =
        "http://127.0.0.1:5000 wants you to sign in with your Ethereum account:\n"
        + "0xC02aaA39b223FE8D0A0e5C4F27eAD9083C756Cc2\n"
        + "\n"
        + "0x Hi Dovra Birds!\n"
        + "\n"
        + "URI: http://127.0.0.1:5000/api/v1/users/user/sign-in\n"
        + "Version: 1\n"
        + "Chain ID: 137\n"
        + "Nonce: k3Jd9aQm2xPz7Lw1\n"
        + "Issued At: 2026-05-01T10:00:00.000Z\n"
        + "Expiration Time: 2026-05-01T10:10:00.000Z\n"
        + "Not Before: 2026-05-01T10:00:00.000Z\n"
        + "Request ID: r-1\n"
        + "Resources:\n"
        + "- https://example.org/terms";

    [Fact]
    public void A_conforming_message_reads_and_writes_back_to_the_same_text()
    {
        var message = SiweMessage.Parse(Full);

        Assert.Equal("http", message.Scheme);
        Assert.Equal("127.0.0.1:5000", message.Domain);
        Assert.Equal("0x Hi Dovra Birds!", message.Statement);
        Assert.Equal(137, message.ChainId);
        Assert.Equal("k3Jd9aQm2xPz7Lw1", message.Nonce);
        Assert.Equal(new DateTimeOffset(2026, 5, 1, 10, 10, 0, TimeSpan.Zero), message.ExpirationTime);
        Assert.Equal(["https://example.org/terms"], message.Resources);
        Assert.Equal(Full, message.ToMessage());

        // Both sides get an empty list because record equality compares a collection member by its
        // own Equals, which for arrays and lists is identity, not content. The comparison thus
        // covers the other members.
        var bare = message with { Scheme = null, Statement = null, ExpirationTime = null, NotBefore = null, RequestId = null, Resources = [] };
        Assert.Equal(bare, SiweMessage.Parse(bare.ToMessage()) with { Resources = [] });
        // Without a statement, the address line's end is followed by two empty lines, which makes
        // three line ends in a row before the URI field.
        Assert.Contains("\n\n\nURI: ", bare.ToMessage(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks one rule, and its first string only labels the row. Replace returns the text
    /// untouched when it finds nothing, so a row that no longer matches Full would hand over a
    /// conforming message and fail the test. The "\nExp" tail limits the zone change to Issued At,
    /// since Not Before holds the same time. The nonce with a symbol has 17 characters, so it is
    /// not refused for being short.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "lowercase address", Full.Replace("0xC02aaA39b223FE8D0A0e5C4F27eAD9083C756Cc2", "0x2ba1a8e1be2b4e75fb6f95f84ca71cac8ff79e2b", StringComparison.Ordinal) },
        { "trailing line end", Full + "\n" },
        { "CRLF line ends", Full.Replace("\n", "\r\n", StringComparison.Ordinal) },
        { "fields out of order", Full.Replace("Version: 1\nChain ID: 137", "Chain ID: 137\nVersion: 1", StringComparison.Ordinal) },
        { "version 2", Full.Replace("Version: 1", "Version: 2", StringComparison.Ordinal) },
        { "short nonce", Full.Replace("k3Jd9aQm2xPz7Lw1", "k3Jd", StringComparison.Ordinal) },
        { "nonce with symbols", Full.Replace("k3Jd9aQm2xPz7Lw1", "k3Jd9aQm-2xPz7Lw1", StringComparison.Ordinal) },
        { "time without zone", Full.Replace("2026-05-01T10:00:00.000Z\nExp", "2026-05-01T10:00:00\nExp", StringComparison.Ordinal) },
        { "two-line statement", Full.Replace("0x Hi Dovra Birds!", "0x Hi\nDovra Birds!", StringComparison.Ordinal) },
        { "relative URI", Full.Replace("URI: http://127.0.0.1:5000/api/v1/users/user/sign-in", "URI: /sign-in", StringComparison.Ordinal) },
        { "another preamble", Full.Replace("wants you to sign in", "asks you to sign in", StringComparison.Ordinal) },
        { "a line after the resources", Full + "\nExtra: 1" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_message_that_does_not_conform_is_refused_with_a_reason(string change, string text)
    {
        Assert.False(SiweMessage.TryParse(text, out var message, out var error), change);
        Assert.Null(message);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// The second value is a fragment of the one warning expected; null means there must be none.
    /// </summary>
    public static TheoryData<string, string?> Reviews => new()
    {
        { "as asked", null },
        { "another account", "would be signed by" },
        { "another site", "but the message signs you in to" },
        { "another chain", "is for chain 1" },
        { "expired", "has expired" },
        { "not the standard", "does not follow the sign-in standard" },
    };

    [Theory]
    [MemberData(nameof(Reviews))]
    public void A_wallet_shows_who_asks_to_sign_in_and_warns_of_what_does_not_match(string change, string? warning)
    {
        var message = SiweMessage.Parse(Full);
        var signer = message.Address;
        var peer = new PeerMetadata("Dovra Birds", "", "http://127.0.0.1:5000/", []);
        // Five minutes after Not Before and five before the expiry, so the time raises no warning
        // unless a case moves it.
        var now = new DateTimeOffset(2026, 5, 1, 10, 5, 0, TimeSpan.Zero);
        var text = Full;
        long chain = 137;
        switch (change)
        {
            case "another account":
                signer = "0x79868d30D93AF40c08e65dE914d5B08Aa1D2153A";
                break;
            case "another site":
                peer = peer with { Url = "https://birds.example/" };
                break;
            case "another chain":
                // Written out from the record, so the text still conforms and only its chain
                // differs from the 137 passed in.
                text = (message with { ChainId = 1 }).ToMessage();
                break;
            case "expired":
                // 11:05 is 55 minutes past the expiry at 10:10.
                now = now.AddHours(1);
                break;
            case "not the standard":
                // One extra line end makes the strict parser refuse the text, yet the review must
                // still recognise it as a sign-in attempt and warn instead of returning null.
                text = Full + "\n";
                break;
        }

        var lines = SignInMessageReview.Lines(text, signer, peer, chain, now)!;

        var warnings = lines.Where(l => l.StartsWith("Warning:", StringComparison.Ordinal)).ToList();
        if (warning is null)
        {
            Assert.Empty(warnings);
            Assert.Equal(["Site: 127.0.0.1:5000", "\"0x Hi Dovra Birds!\"", "Chain ID: 137 · nonce k3Jd9aQm2xPz7Lw1", "Valid until 2026-05-01T10:10:00.000Z"], lines);
        }
        else
        {
            // Single also proves that one mismatch sets off no second warning.
            Assert.Contains(warning, Assert.Single(warnings), StringComparison.Ordinal);
        }

        // Text that is no sign-in message gets null, whatever the case did to the signer, peer or
        // clock.
        Assert.Null(SignInMessageReview.Lines("0x Hi Dovra Birds!", signer, peer, chain, now));
    }
}
