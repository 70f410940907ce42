using System.Collections.Concurrent;
using System.Diagnostics;

namespace GameServer.Operations;

/// <summary>Token buckets in this process; buckets left alone until full again are forgotten.</summary>
public sealed class LocalLimiterStore : ILimiterStore
{
    /// <summary>Above this many buckets, a take also sweeps out the full ones (at most once a second).</summary>
    private const int SweepAbove = 10_000;

    private readonly ConcurrentDictionary<string, State> _buckets = new(StringComparer.Ordinal);
    private long _lastSweep;

    public int Count => _buckets.Count;

    public ValueTask<int> TakeAsync(string key, TokenBucket bucket, int wanted = 1) => ValueTask.FromResult(Take(key, bucket, wanted));

    public int Take(string key, TokenBucket bucket, int wanted = 1)
    {
        var now = Stopwatch.GetTimestamp();
        if (_buckets.Count > SweepAbove)
        {
            Sweep(now);
        }

        var state = _buckets.GetOrAdd(key, static (_, b) => new State(b.Burst, Stopwatch.GetTimestamp()), bucket);
        lock (state)
        {
            state.Refill(now, bucket);
            var granted = (int)Math.Min(wanted, Math.Floor(state.Tokens));
            state.Tokens -= granted;
            return granted;
        }
    }

    private void Sweep(long now)
    {
        var last = Interlocked.Read(ref _lastSweep);
        if (Stopwatch.GetElapsedTime(last, now) < TimeSpan.FromSeconds(1) || Interlocked.CompareExchange(ref _lastSweep, now, last) != last)
        {
            return;
        }

        foreach (var (key, state) in _buckets)
        {
            // A bucket untouched for a minute is full again for any rate the server uses.
            if (Stopwatch.GetElapsedTime(Volatile.Read(ref state.At), now) > TimeSpan.FromMinutes(1))
            {
                _buckets.TryRemove(key, out _);
            }
        }
    }

    private sealed class State(double tokens, long at)
    {
        public double Tokens = tokens;
        public long At = at;

        public void Refill(long now, TokenBucket bucket)
        {
            Tokens = Math.Min(bucket.Burst, Tokens + (Stopwatch.GetElapsedTime(At, now).TotalSeconds * bucket.PerSecond));
            At = now;
        }
    }
}
