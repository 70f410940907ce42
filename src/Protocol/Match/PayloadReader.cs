/*
 * Turns loosely typed payload values into exact .NET types for the event readers and the state
 * bundle reader. A reader first checks the payload's shape with AsArray, then passes each element
 * to a Try method, which returns false rather than throwing. The numeric methods form a chain:
 * TryFloat asks TryDouble, which falls back to TryLong, which falls back to TryInt, so a type
 * accepted lower down is accepted higher up too. Failure also writes a default into the out value,
 * so only the returned flag separates a refused value from a real zero.
 */
using System.Globalization;
using System.Numerics;

namespace Gameplay;

/// <summary>
/// Reads the values of a received payload. Peers and the wire may widen or narrow numbers
/// (an int may arrive as a long, a float as a double), so numbers are taken by value when they
/// fit; anything else is refused.
/// </summary>
public static class PayloadReader
{
    /// <summary>The payload as an array of the expected minimum length, or null.</summary>
    public static object?[]? AsArray(object? payload, int minLength) =>
        payload is object?[] array && array.Length >= minLength ? array : null;

    /// <summary>
    /// Matches the boxed runtime type, because unboxing an object straight to int throws when it
    /// holds another number type. Fractional types are refused even when whole: a double 3.0 fails.
    /// </summary>
    public static bool TryInt(object? value, out int result)
    {
        switch (value)
        {
            case int i:
                result = i;
                return true;
            // The range guard keeps the cast from wrapping: 2147483648 falls to the default case
            // instead of becoming -2147483648.
            case long l when l is >= int.MinValue and <= int.MaxValue:
                result = (int)l;
                return true;
            case short s:
                result = s;
                return true;
            case byte b:
                result = b;
                return true;
            case sbyte sb:
                result = sb;
                return true;
            case ushort us:
                result = us;
                return true;
            case uint ui when ui <= int.MaxValue:
                result = (int)ui;
                return true;
            case ulong ul when ul <= int.MaxValue:
                result = (int)ul;
                return true;
            default:
                result = 0;
                return false;
        }
    }

    public static bool TryLong(object? value, out long result)
    {
        switch (value)
        {
            case long l:
                result = l;
                return true;
            case ulong ul when ul <= long.MaxValue:
                result = (long)ul;
                return true;
            default:
                // The smaller integer types are left to TryInt, which widens without loss.
                if (TryInt(value, out var i))
                {
                    result = i;
                    return true;
                }

                result = 0;
                return false;
        }
    }

    /// <summary>
    /// NaN and the infinities fail their guards and then the integer fallback too, so a successful
    /// result is finite. Integers beyond 2^53 may be rounded.
    /// </summary>
    public static bool TryDouble(object? value, out double result)
    {
        switch (value)
        {
            case double d when double.IsFinite(d):
                result = d;
                return true;
            case float f when float.IsFinite(f):
                result = f;
                return true;
            default:
                if (TryLong(value, out var l))
                {
                    result = l;
                    return true;
                }

                result = 0;
                return false;
        }
    }

    public static bool TryFloat(object? value, out float result)
    {
        // The range test comes before the cast, which would turn a double such as 1e39 into
        // infinity.
        if (TryDouble(value, out var d) && d is >= float.MinValue and <= float.MaxValue)
        {
            result = (float)d;
            return true;
        }

        result = 0;
        return false;
    }

    public static bool TryBool(object? value, out bool result)
    {
        if (value is bool b)
        {
            result = b;
            return true;
        }

        result = false;
        return false;
    }

    /// <summary>
    /// Takes a vector or a two-element object array, whose elements may be any number TryFloat
    /// accepts. A Vector3 loses its Z, which is not checked.
    /// </summary>
    public static bool TryVector2(object? value, out Vector2 result)
    {
        switch (value)
        {
            case Vector2 v when float.IsFinite(v.X) && float.IsFinite(v.Y):
                result = v;
                return true;
            case Vector3 v3 when float.IsFinite(v3.X) && float.IsFinite(v3.Y):
                result = new Vector2(v3.X, v3.Y);
                return true;
            case object?[] { Length: 2 } a when TryFloat(a[0], out var x) && TryFloat(a[1], out var y):
                result = new Vector2(x, y);
                return true;
            default:
                result = default;
                return false;
        }
    }

    /// <summary>An optional int: null stays absent; anything else must be an int.</summary>
    public static bool TryOptionalInt(object? value, out int? result)
    {
        if (value is null)
        {
            result = null;
            return true;
        }

        if (TryInt(value, out var i))
        {
            result = i;
            return true;
        }

        result = null;
        return false;
    }

    /// <summary>An optional int carried as decimal text: null stays absent.</summary>
    public static bool TryOptionalDecimalText(object? value, out int? result)
    {
        // Null is written for both absent and malformed text; the return value tells them apart.
        // "-5" parses, while " 5", "1,000" and a boxed int are refused.
        result = null;
        if (value is null)
        {
            return true;
        }

        if (value is string text
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
        {
            result = parsed;
            return true;
        }

        return false;
    }
}
