namespace WalletConnect.Protocol;

/// <summary>Lowercase hexadecimal text of bytes, as the protocol writes keys, topics and signing data.</summary>
public static class Hex
{
    public static string Encode(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(bytes);

    /// <summary>The bytes of a hex text, with or without a "0x" prefix; throws <see cref="FormatException"/> on anything else.</summary>
    public static byte[] Decode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var digits = text.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? text[2..] : text;
        if (digits.Length % 2 != 0 || !IsHexDigits(digits))
        {
            throw new FormatException("Not a hexadecimal text.");
        }

        return Convert.FromHexString(digits);
    }

    /// <summary>True when the text, after an optional "0x", holds only 0-9, a-f and A-F.</summary>
    public static bool IsHex(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var digits = text.StartsWith("0x", StringComparison.Ordinal) ? text[2..] : text;
        return IsHexDigits(digits);
    }

    private static bool IsHexDigits(string digits)
    {
        foreach (var c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
