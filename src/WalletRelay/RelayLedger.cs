namespace WalletRelay;

/// <summary>
/// The kept messages charged to one scope (a connection, an address, the whole relay), each until it expires:
/// how many, how many bytes, on how many topics. Not thread-safe: its owner locks.
/// </summary>
internal sealed class RelayLedger(RelayQuota quota)
{
    private readonly Dictionary<(string Topic, string Hash), (long Charge, DateTimeOffset Expires)> _entries = [];
    private readonly Dictionary<string, int> _topics = new(StringComparer.Ordinal);
    private readonly PriorityQueue<(string Topic, string Hash, DateTimeOffset Expires), DateTimeOffset> _expiries = new();

    public int Messages => _entries.Count;

    public int Topics => _topics.Count;

    public long Bytes { get; private set; }

    public bool IsEmpty => _entries.Count == 0;

    /// <summary>The limit one more message of <paramref name="charge"/> bytes on <paramref name="topic"/> would pass, or null.</summary>
    public RelayLimit? Check(string topic, long charge, DateTimeOffset now)
    {
        Prune(now);
        if (quota.Topics > 0 && !_topics.ContainsKey(topic) && _topics.Count >= quota.Topics)
        {
            return RelayLimit.Topics;
        }

        if (quota.Messages > 0 && _entries.Count >= quota.Messages)
        {
            return RelayLimit.Messages;
        }

        return Bytes + charge > quota.Bytes ? RelayLimit.Bytes : null;
    }

    public void Add(string topic, string hash, long charge, DateTimeOffset expires)
    {
        if (!_entries.TryAdd((topic, hash), (charge, expires)))
        {
            return;
        }

        _topics[topic] = _topics.GetValueOrDefault(topic) + 1;
        Bytes += charge;
        _expiries.Enqueue((topic, hash, expires), expires);
    }

    /// <summary>Checks and charges at once; the limit passed, or null when the message is charged.</summary>
    public RelayLimit? TryAdd(string topic, string hash, long charge, DateTimeOffset expires, DateTimeOffset now)
    {
        var limit = Check(topic, charge, now);
        if (limit is null)
        {
            Add(topic, hash, charge, expires);
        }

        return limit;
    }

    public void Remove(string topic, string hash)
    {
        if (!_entries.Remove((topic, hash), out var entry))
        {
            return;
        }

        Bytes -= entry.Charge;
        if (--_topics[topic] == 0)
        {
            _topics.Remove(topic);
        }
    }

    /// <summary>Drops what has expired by <paramref name="now"/>.</summary>
    public void Prune(DateTimeOffset now)
    {
        while (_expiries.TryPeek(out var item, out var expires) && expires <= now)
        {
            _expiries.Dequeue();

            // A message removed early (or charged again since) leaves a stale item here; its entry tells.
            if (_entries.TryGetValue((item.Topic, item.Hash), out var entry) && entry.Expires == item.Expires)
            {
                Remove(item.Topic, item.Hash);
            }
        }
    }
}
