/*
 * Converts between bytes and base58 by treating the input as one big-endian number. Leading zero
 * bytes vanish in a number, so both directions count them separately and carry each as a leading
 * '1'.
 */
using System.Numerics;

namespace WalletConnect.Protocol;

/// <summary>Base58 with the Bitcoin alphabet (the "z" multibase of did:key identifiers).</summary>
public static class Base58
{
    private const string Alphabet = "123456789ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz";

    public static string Encode(ReadOnlySpan<byte> bytes)
    {
        var leadingZeros = 0;
        while (leadingZeros < bytes.Length && bytes[leadingZeros] == 0)
        {
            leadingZeros++;
        }

        // Reading the bytes as unsigned keeps a high first bit from making the number negative,
        // which would skip the loop below.
        var value = new BigInteger(bytes, isUnsigned: true, isBigEndian: true);
        var digits = new Stack<char>();
        while (value > 0)
        {
            value = BigInteger.DivRem(value, 58, out var remainder);
            digits.Push(Alphabet[(int)remainder]);
        }

        // Remainders come lowest digit first, and the stack reverses them. For bytes 00 3A the
        // value is 58, giving digits "21", and the zero byte adds a '1' in front: "121".
        return new string('1', leadingZeros) + new string([.. digits]);
    }

    /// <summary>Throws <see cref="FormatException"/> on a character outside the alphabet.</summary>
    public static byte[] Decode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var leadingOnes = 0;
        while (leadingOnes < text.Length && text[leadingOnes] == '1')
        {
            leadingOnes++;
        }

        var value = BigInteger.Zero;
        foreach (var c in text)
        {
            var digit = Alphabet.IndexOf(c, StringComparison.Ordinal);
            if (digit < 0)
            {
                throw new FormatException("Not a base58 text.");
            }

            value = (value * 58) + digit;
        }

        // BigInteger turns zero into one zero byte, which would add a byte beyond those counted
        // from the leading ones; "1" must give a single 00.
        var body = value.IsZero ? [] : value.ToByteArray(isUnsigned: true, isBigEndian: true);
        var result = new byte[leadingOnes + body.Length];
        body.CopyTo(result, leadingOnes);
        return result;
    }
}
