/*
 * Keeps relay messages and their quota charges in dictionaries and ledgers that live only as long
 * as the process. KeepAsync is the way in: it checks the topic, charges the ledgers, then stores
 * the message, which ReadAsync returns until it expires. MarkSubscribedAsync records leases that
 * KeepAsync consults when choosing a message's lifetime and ledgers. Expiry is judged by the time
 * the caller passes in, and SweepAsync drops entries that have become empty or lapsed. One lock
 * guards the shared state, and the work finishes before each task is returned.
 */
namespace WalletRelay;

/// <summary>The relay's messages and quotas in this process alone (no Redis configured).</summary>
internal sealed class InProcessRelayStore(WalletRelayOptions options) : IRelayStore
{
    private readonly Dictionary<string, RelayTopic> _topics = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RelayLedger> _addresses = new(StringComparer.Ordinal);
    /// <summary>
    /// The end of each topic's lease; a missing topic reads as the earliest possible date, so it
    /// counts as not subscribed.
    /// </summary>
    private readonly Dictionary<string, DateTimeOffset> _subscribedUntil = new(StringComparer.Ordinal);
    private readonly RelayLedger _all = new(new RelayQuota(0, 0, options.MaxStoredBytes));
    private readonly RelayLedger _unsubscribed = new(new RelayQuota(0, 0, options.MaxUnsubscribedStoredBytes));
    private readonly Lock _gate = new();

    /// <summary>
    /// Neither callback is kept or called, since no other instance publishes into this store.
    /// </summary>
    public Task StartAsync(Action<RelayStoredMessage> published, Action resync, CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>
    /// A refusal or duplicate stores no message, though it can leave an empty topic or ledger
    /// behind for SweepAsync to remove.
    /// </summary>
    public Task<RelayKeepResult> KeepAsync(RelayStoredMessage message, long ttlSeconds, string address, bool subscribedHere, DateTimeOffset now)
    {
        var charge = message.Charge;
        lock (_gate)
        {
            if (!_topics.TryGetValue(message.Topic, out var topic))
            {
                topic = new RelayTopic();
                _topics[message.Topic] = topic;
            }

            // Pruning comes first so that expired messages neither match as duplicates nor use up
            // the topic's limits.
            topic.Prune(now);
            // Without a match, Find gives a default element whose Message is null, so the pattern
            // fails. Checking this before the limits lets a repeat on a full topic be answered as
            // a repeat, not a refusal.
            if (topic.Messages.Find(m => m.Message.Hash == message.Hash).Message is { } earlier)
            {
                return Task.FromResult(earlier.PublisherClientId == message.PublisherClientId ? RelayKeepResult.Repeated : RelayKeepResult.Duplicate);
            }

            if (topic.Messages.Count >= options.MaxMessagesPerTopic)
            {
                return Task.FromResult(RelayKeepResult.Refused("the topic holds too many messages"));
            }

            // Reaching the limit exactly is allowed: with 900 of 1000 bytes held, a charge of 100
            // passes and 101 is refused.
            if (topic.Bytes + charge > options.MaxBytesPerTopic)
            {
                return Task.FromResult(RelayKeepResult.Refused("the topic holds too many bytes of messages"));
            }

            var subscribed = subscribedHere || _subscribedUntil.GetValueOrDefault(message.Topic) > now;
            var expires = now + RelayRetention.Of(options, ttlSeconds, subscribed);
            if (!_addresses.TryGetValue(address, out var ledger))
            {
                ledger = new RelayLedger(options.AddressQuota);
                _addresses[address] = ledger;
            }

            // Charged to the address, the relay and (on a topic nobody subscribed to) that share of the relay, or to none.
            (RelayLedger Ledger, string Scope)[] scopes = subscribed
                ? [(ledger, RelayRetention.AddressScope), (_all, RelayRetention.RelayScope)]
                : [(ledger, RelayRetention.AddressScope), (_all, RelayRetention.RelayScope), (_unsubscribed, RelayRetention.UnsubscribedScope)];
            for (var i = 0; i < scopes.Length; i++)
            {
                if (scopes[i].Ledger.TryAdd(message.Topic, message.Hash, charge, expires, now) is { } limit)
                {
                    // Undoes the ledgers charged before the refusing one: if the third refuses (i
                    // = 2), entries 0 and 1 are taken back, so a refused message uses no quota.
                    for (var j = 0; j < i; j++)
                    {
                        scopes[j].Ledger.Remove(message.Topic, message.Hash);
                    }

                    return Task.FromResult(RelayKeepResult.Refused(RelayQuota.Refusal(scopes[i].Scope, limit)));
                }
            }

            topic.Add(message, expires, charge);
            return Task.FromResult(new RelayKeepResult(RelayKeepOutcome.Kept, expires));
        }
    }

    public Task AnnounceAsync(RelayStoredMessage message) => Task.CompletedTask;

    public Task<IReadOnlyList<RelayStoredMessage>> ReadAsync(string topic, DateTimeOffset now)
    {
        lock (_gate)
        {
            if (!_topics.TryGetValue(topic, out var state))
            {
                return Task.FromResult<IReadOnlyList<RelayStoredMessage>>([]);
            }

            state.Prune(now);
            // Copied into a new list under the lock, so later changes to the topic do not alter
            // what the caller holds.
            return Task.FromResult<IReadOnlyList<RelayStoredMessage>>([.. state.Messages.Select(m => m.Message)]);
        }
    }

    public Task MarkSubscribedAsync(IReadOnlyCollection<string> topics, DateTimeOffset now)
    {
        var until = now + RelayRetention.SubscriptionLease(options);
        lock (_gate)
        {
            foreach (var topic in topics)
            {
                // Overwrites any earlier lease, which is how a renewal extends it.
                _subscribedUntil[topic] = until;
            }
        }

        return Task.CompletedTask;
    }

    public Task<RelayUsage> UsageAsync(DateTimeOffset now)
    {
        lock (_gate)
        {
            // Pruned first so expired messages are not counted; this ledger covers subscribed and
            // unsubscribed topics alike.
            _all.Prune(now);
            return Task.FromResult(new RelayUsage(_all.Messages, _all.Bytes, _all.Topics));
        }
    }

    public Task SweepAsync(DateTimeOffset now)
    {
        lock (_gate)
        {
            foreach (var (name, topic) in _topics.ToList())
            {
                topic.Prune(now);
                // An emptied topic can go because KeepAsync creates it again on the next publish.
                if (topic.Messages.Count == 0)
                {
                    _topics.Remove(name);
                }
            }

            foreach (var (address, ledger) in _addresses.ToList())
            {
                ledger.Prune(now);
                if (ledger.IsEmpty)
                {
                    _addresses.Remove(address);
                }
            }

            foreach (var (topic, until) in _subscribedUntil.ToList())
            {
                // A lease ending exactly now is over, matching the strict comparison in KeepAsync.
                if (until <= now)
                {
                    _subscribedUntil.Remove(topic);
                }
            }

            _all.Prune(now);
            _unsubscribed.Prune(now);
        }

        return Task.CompletedTask;
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
