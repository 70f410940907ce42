/*
 * Translates between standard base64 and its URL form by swapping two characters and dropping or
 * restoring the padding; the byte FB is "+w==" in base64 and "-w" here.
 */
namespace WalletConnect.Protocol;

/// <summary>Base64 with the URL alphabet and no padding (JWT segments).</summary>
public static class Base64Url
{
    public static string Encode(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Throws <see cref="FormatException"/> on text that is not base64url.</summary>
    public static byte[] Decode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // These characters belong to standard base64 and would otherwise slip through the
        // conversion below.
        if (text.Contains('+', StringComparison.Ordinal) || text.Contains('/', StringComparison.Ordinal) || text.Contains('=', StringComparison.Ordinal))
        {
            throw new FormatException("Not a base64url text.");
        }

        var padded = text.Replace('-', '+').Replace('_', '/');
        // Padding is rebuilt from the length: "-w" has two characters and gets "==". A remainder
        // of 1 cannot encode a whole byte.
        padded += (padded.Length % 4) switch
        {
            0 => string.Empty,
            2 => "==",
            3 => "=",
            _ => throw new FormatException("Not a base64url text."),
        };
        return Convert.FromBase64String(padded);
    }
}
