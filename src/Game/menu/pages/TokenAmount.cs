using System.Globalization;
using System.Numerics;

namespace Game.Menu.Pages;

/// <summary>
/// Token amounts as players read them: the integer in the token's smallest unit divided by its decimals (USDC 6,
/// DVX and sDVX 18), with digit grouping and at most <see cref="ShownDecimals"/> places (trailing zeros dropped);
/// a non-zero amount too small for those places shows as "&lt; 0.0001".
/// </summary>
public static class TokenAmount
{
    public const int ShownDecimals = 4;

    public const int UsdcDecimals = 6;
    public const int DvxDecimals = 18;
    public const int SDvxDecimals = 18;

    public static string Format(BigInteger raw, int decimals)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(decimals);
        var negative = raw.Sign < 0;
        var value = BigInteger.Abs(raw);
        var unit = BigInteger.Pow(10, decimals);
        var whole = BigInteger.DivRem(value, unit, out var fraction);
        var shown = Math.Min(ShownDecimals, decimals);
        var scaled = shown == decimals ? fraction : fraction / BigInteger.Pow(10, decimals - shown);
        var text = whole.ToString("N0", CultureInfo.InvariantCulture);
        if (scaled > 0)
        {
            text += "." + scaled.ToString(CultureInfo.InvariantCulture).PadLeft(shown, '0').TrimEnd('0');
        }
        else if (whole == 0 && fraction > 0)
        {
            return (negative ? "-" : string.Empty) + "< 0." + new string('0', shown - 1) + "1";
        }

        return (negative && value > 0 ? "-" : string.Empty) + text;
    }
}
