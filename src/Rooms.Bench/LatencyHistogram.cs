/*
 * Collects latency samples in fixed-width buckets, so memory stays the same however many are added
 * and percentiles come from a walk over the counts. Threads or processes fill a histogram each,
 * which Merge adds together. Serialize and Parse carry one across a process boundary as text.
 * Count must equal the sum of the buckets, so each path that changes a bucket changes it too.
 * Nothing here locks.
 */
using System.Globalization;
using System.Text;

namespace Rooms.Bench;

/// <summary>Latencies in 10 µs buckets up to 5 s (the last bucket holds everything longer); mergeable across threads and processes.</summary>
public sealed class LatencyHistogram
{
    private const double BucketMs = 0.01;
    private readonly long[] _counts = new long[500_001];

    public long Count { get; private set; }

    public void Add(double milliseconds)
    {
        // The clamp comes before the cast, so a huge value lands in the last bucket instead of
        // overflowing the int. For example 0.025 ms gives 2.5, is cut to bucket 2 and is later
        // reported as its upper edge, 0.03 ms.
        var index = milliseconds <= 0 ? 0 : (int)Math.Min(_counts.Length - 1, milliseconds / BucketMs);
        _counts[index]++;
        Count++;
    }

    public void Merge(LatencyHistogram other)
    {
        for (var i = 0; i < _counts.Length; i++)
        {
            _counts[i] += other._counts[i];
        }

        Count += other.Count;
    }

    /// <summary>The latency below which a fraction <paramref name="p"/> of the samples fall (upper edge of its bucket).</summary>
    public double Percentile(double p)
    {
        if (Count == 0)
        {
            return 0;
        }

        // Zero-based rank of the wanted sample: p = 0.5 over 4 samples gives rank 2, the third
        // smallest. The cap lets p = 1 return the last sample's bucket.
        var rank = Math.Min(Count - 1, (long)(p * Count));
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen > rank)
            {
                return (i + 1) * BucketMs;
            }
        }

        return _counts.Length * BucketMs;
    }

    public double Max
    {
        get
        {
            for (var i = _counts.Length - 1; i >= 0; i--)
            {
                if (_counts[i] > 0)
                {
                    return (i + 1) * BucketMs;
                }
            }

            return 0;
        }
    }

    /// <summary>Non-empty buckets as "index:count" pairs separated by commas.</summary>
    public string Serialize()
    {
        var text = new StringBuilder();
        for (var i = 0; i < _counts.Length; i++)
        {
            if (_counts[i] > 0)
            {
                text.Append(text.Length == 0 ? "" : ",").Append(i.ToString(CultureInfo.InvariantCulture)).Append(':')
                    .Append(_counts[i].ToString(CultureInfo.InvariantCulture));
            }
        }

        return text.ToString();
    }

    /// <summary>Reads <see cref="Serialize"/>'s form; a malformed pair throws <see cref="FormatException"/>.</summary>
    public static LatencyHistogram Parse(string text)
    {
        var histogram = new LatencyHistogram();
        foreach (var pair in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = pair.IndexOf(':', StringComparison.Ordinal);
            // NumberStyles.None accepts digits only, so a sign or a space fails the pair and the
            // index can't be negative; only its upper bound needs a check.
            if (colon <= 0
                || !int.TryParse(pair.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                || !long.TryParse(pair.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var count)
                || index >= histogram._counts.Length)
            {
                throw new FormatException($"bad histogram entry '{pair}'");
            }

            histogram._counts[index] += count;
            histogram.Count += count;
        }

        return histogram;
    }
}
