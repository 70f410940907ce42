/*
 * Builds and reads version 2 pairing links. Parse checks the scheme, the shape, the version, the
 * topic and then the query, throwing FormatException at the first failure; TryParse wraps it for
 * callers that want a yes or no. ToString writes the same fields back, escaping the free-text
 * values that Parse unescapes.
 */
using System.Globalization;
using System.Text;

namespace WalletConnect.Protocol;

/// <summary>
/// The pairing link a wallet scans or opens: "wc:" topic "@2" with the relay protocol, the pairing's
/// symmetric key and when the pairing expires, for example
/// "wc:7f6e…f9@2?relay-protocol=irn&amp;symKey=587d…03&amp;expiryTimestamp=1700000300".
/// </summary>
public sealed record PairingUri(string Topic, byte[] SymKey, string RelayProtocol, long? ExpiryTimestamp, string? RelayData = null, string? Methods = null)
{
    public const string Scheme = "wc:";
    public const int Version = 2;

    /// <summary>
    /// Replaces the text a record generates by default, so formatting an instance yields the full
    /// link, symmetric key included. Optional parts that are null or empty are left out.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Scheme}{Topic}@{Version}?relay-protocol={Uri.EscapeDataString(RelayProtocol)}&symKey={Hex.Encode(SymKey)}");
        if (ExpiryTimestamp is { } expiry)
        {
            text.Append(CultureInfo.InvariantCulture, $"&expiryTimestamp={expiry}");
        }

        if (!string.IsNullOrEmpty(RelayData))
        {
            text.Append(CultureInfo.InvariantCulture, $"&relay-data={Uri.EscapeDataString(RelayData)}");
        }

        if (!string.IsNullOrEmpty(Methods))
        {
            text.Append(CultureInfo.InvariantCulture, $"&methods={Uri.EscapeDataString(Methods)}");
        }

        return text.ToString();
    }

    /// <summary>Reads a pairing link; throws <see cref="FormatException"/> with the reason when it is not a version 2 link.</summary>
    public static PairingUri Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        text = text.Trim();
        if (!text.StartsWith(Scheme, StringComparison.Ordinal))
        {
            throw new FormatException("A pairing link starts with \"wc:\".");
        }

        var body = text[Scheme.Length..].TrimStart('/');
        var at = body.IndexOf('@', StringComparison.Ordinal);
        var question = body.IndexOf('?', StringComparison.Ordinal);
        // One test covers several cases: no '@' or an empty topic makes at less than 1, and a
        // missing '?' gives -1, which is below at. An '@' that first appears inside the query is
        // refused too.
        if (at <= 0 || question < at)
        {
            throw new FormatException("A pairing link has the form wc:TOPIC@2?….");
        }

        var topic = body[..at];
        var version = body[(at + 1)..question];
        if (version != "2")
        {
            throw new FormatException($"Pairing link version {version} is not supported (only 2).");
        }

        // IsHex skips a "0x" prefix, so the prefix is ruled out separately; otherwise "0x" plus 62
        // digits would pass as 64.
        if (topic.Length != 64 || !Hex.IsHex(topic) || topic.StartsWith("0x", StringComparison.Ordinal))
        {
            throw new FormatException("The pairing topic is not 64 hexadecimal digits.");
        }

        // Names are case-sensitive, a repeated name keeps its last value, and a name without '='
        // gets an empty value. Unknown names are stored but ignored.
        var query = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in body[(question + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? string.Empty : Uri.UnescapeDataString(pair[(eq + 1)..]);
            query[name] = value;
        }

        if (!query.TryGetValue("symKey", out var symKeyText) || symKeyText.Length != 64 || !Hex.IsHex(symKeyText))
        {
            throw new FormatException("The pairing link has no 32-byte symKey.");
        }

        if (!query.TryGetValue("relay-protocol", out var protocol) || protocol.Length == 0)
        {
            throw new FormatException("The pairing link names no relay protocol.");
        }

        long? expiry = null;
        if (query.TryGetValue("expiryTimestamp", out var expiryText))
        {
            // NumberStyles.None admits digits only, so an empty value, a sign or spaces are
            // refused, as is a number beyond 64 bits. The time is not compared with the clock
            // here.
            if (!long.TryParse(expiryText, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                throw new FormatException("The pairing link's expiryTimestamp is not a number.");
            }

            expiry = value;
        }

        query.TryGetValue("relay-data", out var relayData);
        query.TryGetValue("methods", out var methods);
        // The topic is lowercased so that links differing only in its letter case give the same
        // topic string. Absent relay-data or methods stay null.
        return new PairingUri(topic.ToLowerInvariant(), Hex.Decode(symKeyText), protocol, expiry, relayData, methods);
    }

    /// <summary>
    /// Null text gives false instead of the exception Parse would throw. The uri is null whenever
    /// the result is false.
    /// </summary>
    public static bool TryParse(string? text, out PairingUri? uri)
    {
        uri = null;
        if (text is null)
        {
            return false;
        }

        try
        {
            uri = Parse(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
