/*
 * Writes sign-in fields out as text and reads such text back, with a single private checker,
 * Check, deciding in both directions what conforms. Setting a property validates nothing;
 * ToMessage builds the text from the properties and then runs it through TryParse, so bad values
 * surface there. Parse and TryParse both lead to Check, which walks the lines once with a
 * forward-only cursor and returns null for success or the reason for refusal. The order of reads
 * in Check is therefore the field order it accepts, and it has to match the order in which
 * ToMessage appends.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Nethereum.Util;

namespace WalletConnect.Protocol;

/// <summary>
/// A Sign-In with Ethereum message (EIP-4361): the plain text a wallet shows and signs with personal_sign to prove
/// that an address signs in to a site. <see cref="ToMessage"/> writes it line by line as the standard's ABNF has it;
/// <see cref="Parse"/> reads only text that conforms to that ABNF (fields in their order, LF line ends, no trailing
/// line end) and refuses anything else with the reason.
/// </summary>
public sealed partial record SiweMessage
{
    /// <summary>
    /// Starts with a space because it directly follows the domain: ToMessage appends it there, and
    /// Check cuts it off by its length to leave the origin.
    /// </summary>
    public const string Preamble = " wants you to sign in with your Ethereum account:";

    /// <summary>The words whose presence in a message that does not parse a wallet warns about.</summary>
    public const string SignInPhrase = "wants you to sign in with your Ethereum account";

    /// <summary>Longer messages are refused before parsing (the standard leaves lengths to implementers).</summary>
    public const int MaxLength = 4096;

    /// <summary>
    /// Counted in characters. IsStatement applies it, so an overlong statement gets the same reason
    /// as one with forbidden characters.
    /// </summary>
    public const int MaxStatementLength = 300;

    public const int MaxResources = 20;

    /// <summary>The URI scheme of the requesting origin, when not the default "https".</summary>
    public string? Scheme { get; init; }

    /// <summary>The RFC 3986 authority requesting the signing ("host" or "host:port").</summary>
    public required string Domain { get; init; }

    /// <summary>The signing address, in its EIP-55 checksum spelling.</summary>
    public required string Address { get; init; }

    /// <summary>A human-readable ASCII assertion, one line; null when the message has none.</summary>
    public string? Statement { get; init; }

    /// <summary>
    /// Must carry a scheme and have at most 1024 characters. Its name hides System.Uri within this
    /// type, so the framework class has to be written with its namespace here.
    /// </summary>
    public required string Uri { get; init; }

    /// <summary>
    /// Only "1" passes Check, so any other value makes ToMessage throw.
    /// </summary>
    public string Version { get; init; } = "1";

    /// <summary>
    /// Zero is accepted; a negative number is written with a minus sign, which DigitsPattern
    /// refuses, so ToMessage throws.
    /// </summary>
    public required long ChainId { get; init; }

    public required string Nonce { get; init; }

    /// <summary>
    /// Reading keeps the offset, but writing converts to UTC with milliseconds:
    /// "2024-01-01T02:00:00+02:00" comes back as "2024-01-01T00:00:00.000Z". To check a signature,
    /// use the text as received, not a rewritten one.
    /// </summary>
    public required DateTimeOffset IssuedAt { get; init; }

    /// <summary>
    /// Null leaves the line out. Only the form is checked here; comparing the time with a clock is
    /// up to the caller.
    /// </summary>
    public DateTimeOffset? ExpirationTime { get; init; }

    public DateTimeOffset? NotBefore { get; init; }

    /// <summary>
    /// Null and empty differ: an empty id still writes its "Request ID: " line and is read back as
    /// empty.
    /// </summary>
    public string? RequestId { get; init; }

    /// <summary>
    /// An empty list writes no "Resources:" line, while a bare "Resources:" line reads as an empty
    /// list. Record equality compares this list by reference, so two messages parsed from the same
    /// text are not equal.
    /// </summary>
    public IReadOnlyList<string> Resources { get; init; } = [];

    /// <summary>The scheme the origin is taken to have: the one written, else "https".</summary>
    public string OriginScheme => Scheme ?? "https";

    /// <summary>The message text to sign.</summary>
    public string ToMessage()
    {
        var text = new StringBuilder();
        if (Scheme is not null)
        {
            text.Append(Scheme).Append("://");
        }

        text.Append(Domain).Append(Preamble).Append('\n');
        text.Append(Address).Append('\n');
        text.Append('\n');
        // Without a statement, two empty lines stand in a row, which is how Check recognises its
        // absence. An empty string instead of null would add a third, which Check would meet where
        // it expects the URI, so ToMessage would throw.
        if (Statement is not null)
        {
            text.Append(Statement).Append('\n');
        }

        text.Append('\n');
        text.Append("URI: ").Append(Uri).Append('\n');
        text.Append("Version: ").Append(Version).Append('\n');
        text.Append("Chain ID: ").Append(ChainId.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("Nonce: ").Append(Nonce).Append('\n');
        // From here on each field brings its line feed in front, so the text ends without one
        // whichever optional field comes last.
        text.Append("Issued At: ").Append(Time(IssuedAt));
        if (ExpirationTime is { } expiration)
        {
            text.Append("\nExpiration Time: ").Append(Time(expiration));
        }

        if (NotBefore is { } notBefore)
        {
            text.Append("\nNot Before: ").Append(Time(notBefore));
        }

        if (RequestId is not null)
        {
            text.Append("\nRequest ID: ").Append(RequestId);
        }

        if (Resources.Count > 0)
        {
            text.Append("\nResources:");
            foreach (var resource in Resources)
            {
                text.Append("\n- ").Append(resource);
            }
        }

        var message = text.ToString();
        // Reading the text back catches values that would shift the layout, such as a statement
        // containing a line feed, before anyone can sign the result.
        if (!TryParse(message, out _, out var error))
        {
            throw new InvalidOperationException("The sign-in message does not conform: " + error);
        }

        return message;
    }

    /// <summary>The message in <paramref name="text"/>.</summary>
    /// <exception cref="FormatException">It does not conform; the message says where.</exception>
    public static SiweMessage Parse(string text) =>
        TryParse(text, out var message, out var error) ? message! : throw new FormatException(error);

    public static bool TryParse(string? text, out SiweMessage? message, out string? error)
    {
        message = null;
        error = Check(text, out message);
        return error is null;
    }

    /// <summary>An RFC 3339 date-time in UTC with milliseconds, as the message writes its times.</summary>
    public static string Time(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Assigns the message only in its last step, so every early return with a reason leaves it
    /// null.
    /// </summary>
    private static string? Check(string? text, out SiweMessage? message)
    {
        message = null;
        if (text is null || text.Length > MaxLength)
        {
            return $"no message, or one longer than {MaxLength} characters";
        }

        // Splits at LF alone, so a CR stays on its line: with CRLF ends the first line no longer
        // ends with the preamble and is refused.
        var lines = text.Split('\n');
        var at = 0;
        // Returns null past the end, which differs from "" for an empty line; comparing with ""
        // thus refuses a missing line too. Split gives at least one element, so the first call
        // cannot return null.
        string? Next() => at < lines.Length ? lines[at++] : null;

        var first = Next()!;
        if (!first.EndsWith(Preamble, StringComparison.Ordinal))
        {
            return "the first line is not \"<domain>" + Preamble + "\"";
        }

        var origin = first[..^Preamble.Length];
        string? scheme = null;
        var separator = origin.IndexOf("://", StringComparison.Ordinal);
        if (separator >= 0)
        {
            scheme = origin[..separator];
            origin = origin[(separator + 3)..];
            if (!SchemePattern().IsMatch(scheme))
            {
                return $"\"{scheme}\" is not a URI scheme";
            }
        }

        if (!IsAuthority(origin))
        {
            return $"\"{origin}\" is not a domain (an RFC 3986 authority)";
        }

        var address = Next();
        if (address is null || !AddressPattern().IsMatch(address))
        {
            return "the second line is not an address (\"0x\" and 40 hexadecimal digits)";
        }

        // Runs after the shape check because correct digits are not enough: the letter case must
        // also match the checksum.
        if (!AddressUtil.Current.IsChecksumAddress(address))
        {
            return $"the address {address} is not in its EIP-55 checksum spelling";
        }

        if (Next() != "")
        {
            return "no empty line after the address";
        }

        string? statement = null;
        var line = Next();
        if (line != "")
        {
            statement = line;
            if (statement is null || !IsStatement(statement))
            {
                return "the statement holds characters it may not (one line of printable ASCII)";
            }

            if (Next() != "")
            {
                return "no empty line after the statement";
            }
        }

        // Consumes a line even when the name does not match, so it suits only required fields,
        // where a mismatch ends the check.
        string? Field(string name)
        {
            var value = Next();
            return value is not null && value.StartsWith(name + ": ", StringComparison.Ordinal) ? value[(name.Length + 2)..] : null;
        }

        var uri = Field("URI");
        if (uri is null || !IsUri(uri))
        {
            return "no \"URI: \" line with an absolute URI";
        }

        if (Field("Version") != "1")
        {
            return "no \"Version: 1\" line";
        }

        var chain = Field("Chain ID");
        // The pattern admits digits only, and TryParse then refuses numbers too large for a long.
        if (chain is null || !DigitsPattern().IsMatch(chain) || !long.TryParse(chain, NumberStyles.None, CultureInfo.InvariantCulture, out var chainId))
        {
            return "no \"Chain ID: \" line with a number";
        }

        var nonce = Field("Nonce");
        if (nonce is null || !NoncePattern().IsMatch(nonce))
        {
            return "no \"Nonce: \" line with at least 8 letters and digits";
        }

        var issued = Field("Issued At");
        if (issued is null || ReadTime(issued) is not { } issuedAt)
        {
            return "no \"Issued At: \" line with an RFC 3339 date-time";
        }

        DateTimeOffset? expiration = null, notBefore = null;
        string? requestId = null;
        var resources = new List<string>();
        // The variable holds one line of look-ahead. Each optional field reads the next line only
        // after taking its own, so an absent field leaves the line for the following test. A "Not
        // Before" after a "Request ID" matches nothing further and is refused as unexpected.
        line = Next();
        if (line is not null && line.StartsWith("Expiration Time: ", StringComparison.Ordinal))
        {
            expiration = ReadTime(line["Expiration Time: ".Length..]);
            if (expiration is null)
            {
                return "the expiration time is not an RFC 3339 date-time";
            }

            line = Next();
        }

        if (line is not null && line.StartsWith("Not Before: ", StringComparison.Ordinal))
        {
            notBefore = ReadTime(line["Not Before: ".Length..]);
            if (notBefore is null)
            {
                return "the not-before time is not an RFC 3339 date-time";
            }

            line = Next();
        }

        if (line is not null && line.StartsWith("Request ID: ", StringComparison.Ordinal))
        {
            requestId = line["Request ID: ".Length..];
            if (!requestId.All(IsPathChar) || !PercentEncodingHolds(requestId))
            {
                return "the request id holds characters it may not";
            }

            line = Next();
        }

        if (line == "Resources:")
        {
            // Runs to the end of the text, so nothing may follow the resources; a trailing line
            // feed yields a last empty line, which fails the "- " test.
            while ((line = Next()) is not null)
            {
                if (!line.StartsWith("- ", StringComparison.Ordinal) || !IsUri(line[2..]))
                {
                    return "a resource is not \"- \" and a URI";
                }

                // Tested before adding, so the twentieth resource is accepted and the twenty-first
                // refused.
                if (resources.Count == MaxResources)
                {
                    return $"more than {MaxResources} resources";
                }

                resources.Add(line[2..]);
            }
        }
        else if (line is not null)
        {
            return $"an unexpected line \"{Shorten(line)}\" (fields in the wrong order, or a line end at the end?)";
        }

        message = new SiweMessage
        {
            Scheme = scheme,
            Domain = origin,
            Address = address,
            Statement = statement,
            Uri = uri,
            ChainId = chainId,
            Nonce = nonce,
            IssuedAt = issuedAt,
            ExpirationTime = expiration,
            NotBefore = notBefore,
            RequestId = requestId,
            Resources = resources,
        };
        return null;
    }

    /// <summary>
    /// The pattern comes first because TryParse alone accepts many other date formats; TryParse
    /// then refuses impossible dates such as 2024-02-30.
    /// </summary>
    private static DateTimeOffset? ReadTime(string text) =>
        DateTimePattern().IsMatch(text) && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time) ? time : null;

    /// <summary>RFC 3986: authority = [ userinfo "@" ] host [ ":" port ].</summary>
    private static bool IsAuthority(string text)
    {
        if (text.Length is 0 or > 255)
        {
            return false;
        }

        // Splitting at the last "@" leaves any earlier one in the user info, whose character test
        // refuses it.
        var at = text.LastIndexOf('@');
        if (at >= 0)
        {
            var userInfo = text[..at];
            if (!userInfo.All(c => IsUnreserved(c) || IsSubDelim(c) || c is ':' or '%') || !PercentEncodingHolds(userInfo))
            {
                return false;
            }

            text = text[(at + 1)..];
        }

        string host;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']', StringComparison.Ordinal);
            if (close < 0 || !IPAddress.TryParse(text[1..close], out var v6) || v6.AddressFamily != AddressFamily.InterNetworkV6)
            {
                return false;
            }

            host = text[..(close + 1)];
            text = text[(close + 1)..];
        }
        else
        {
            // A bare "::1" gives an empty host here and is refused below; IPv6 needs its brackets.
            var colon = text.IndexOf(':', StringComparison.Ordinal);
            host = colon < 0 ? text : text[..colon];
            text = colon < 0 ? "" : text[colon..];
            if (!host.All(c => IsUnreserved(c) || IsSubDelim(c) || c == '%') || !PercentEncodingHolds(host))
            {
                return false;
            }
        }

        // What remains is the port with its colon, so six characters allow five digits. A lone ":"
        // passes, since the RFC grammar permits an empty port.
        return host.Length > 0 && (text.Length == 0 || (text[0] == ':' && text[1..].All(char.IsAsciiDigit) && text.Length <= 6));
    }

    /// <summary>
    /// The character test precedes TryCreate, which tolerates and escapes characters such as
    /// spaces. The scheme test is needed because on Unix TryCreate takes a path like "/a" for an
    /// absolute file URI.
    /// </summary>
    private static bool IsUri(string text) =>
        text.Length is > 0 and <= 1024 && text.All(c => c is > ' ' and < '\x7f' and not ('"' or '<' or '>' or '\\' or '^' or '`' or '{' or '|' or '}'))
        && UriSchemePrefix().IsMatch(text) && System.Uri.TryCreate(text, UriKind.Absolute, out _);

    /// <summary>*( reserved / unreserved / " " ) of RFC 3986.</summary>
    private static bool IsStatement(string text) =>
        text.Length <= MaxStatementLength && text.All(c => c == ' ' || IsUnreserved(c) || IsSubDelim(c) || c is ':' or '/' or '?' or '#' or '[' or ']' or '@');

    /// <summary>
    /// Lets "%" through by itself, so callers must also apply PercentEncodingHolds.
    /// </summary>
    private static bool IsPathChar(char c) => IsUnreserved(c) || IsSubDelim(c) || c is ':' or '@' or '%';

    private static bool IsUnreserved(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~';

    private static bool IsSubDelim(char c) => c is '!' or '$' or '&' or '\'' or '(' or ')' or '*' or '+' or ',' or ';' or '=';

    /// <summary>Every "%" is followed by two hexadecimal digits.</summary>
    private static bool PercentEncodingHolds(string text)
    {
        for (var i = text.IndexOf('%', StringComparison.Ordinal); i >= 0; i = text.IndexOf('%', i + 1))
        {
            // "%4" fails because the index of its second digit, 2, equals the length; "%41"
            // passes.
            if (i + 2 >= text.Length || !char.IsAsciiHexDigit(text[i + 1]) || !char.IsAsciiHexDigit(text[i + 2]))
            {
                return false;
            }
        }

        return true;
    }

    private static string Shorten(string line) => line.Length <= 40 ? line : line[..40] + "…";

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]*$")]
    private static partial Regex SchemePattern();

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]*:")]
    private static partial Regex UriSchemePrefix();

    /// <summary>
    /// In .NET "$" also matches before a final line feed, but Check passes pieces already split at
    /// line feeds.
    /// </summary>
    [GeneratedRegex("^0x[0-9a-fA-F]{40}$")]
    private static partial Regex AddressPattern();

    [GeneratedRegex("^[0-9]+$")]
    private static partial Regex DigitsPattern();

    [GeneratedRegex("^[A-Za-z0-9]{8,}$")]
    private static partial Regex NoncePattern();

    /// <summary>
    /// The offset is mandatory, since TryParse would otherwise assume the machine's local zone.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}[Tt]\d{2}:\d{2}:\d{2}(\.\d+)?([Zz]|[+-]\d{2}:\d{2})$")]
    private static partial Regex DateTimePattern();
}
