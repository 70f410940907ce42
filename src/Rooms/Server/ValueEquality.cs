/*
 * Compares two loosely typed values by content, recursing through dictionaries and arrays until it
 * reaches leaves that it hands to Equals.
 */
using System.Collections;

namespace Rooms.Server;

/// <summary>Deep equality of loose values, used to match expected room properties.</summary>
internal static class ValueEquality
{
    public static bool AreEqual(object? a, object? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        // Types must match exactly at each level: a boxed int 1 and a long 1 differ, as do an
        // int[] and an object[] with the same items.
        if (a.GetType() != b.GetType())
        {
            return false;
        }

        switch (a)
        {
            // Must stand before the Array case, which also matches byte[] but would box each byte.
            case byte[] x when b is byte[] y:
                return x.AsSpan().SequenceEqual(y);
            case IDictionary da when b is IDictionary db:
                if (da.Count != db.Count)
                {
                    return false;
                }

                foreach (DictionaryEntry entry in da)
                {
                    // With equal counts, finding each key of one side in the other proves the key
                    // sets equal. Contains tells a missing key from one stored with null.
                    if (!db.Contains(entry.Key) || !AreEqual(entry.Value, db[entry.Key]))
                    {
                        return false;
                    }
                }

                return true;
            case Array aa when b is Array ab:
                if (aa.Length != ab.Length)
                {
                    return false;
                }

                for (var i = 0; i < aa.Length; i++)
                {
                    if (!AreEqual(aa.GetValue(i), ab.GetValue(i)))
                    {
                        return false;
                    }
                }

                return true;
            default:
                return a.Equals(b);
        }
    }
}
