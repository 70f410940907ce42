using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using WalletConnect.Protocol;

namespace WalletRelay;

/// <summary>
/// One relay instance: which of its connections are subscribed to which topic, the sockets each address holds open,
/// and the store that keeps messages for their time-to-live (so that a peer that subscribes later, on this instance or
/// another, still receives them). Every member may be called from any connection's thread.
/// </summary>
public sealed class RelayHub : IAsyncDisposable
{
    private readonly Dictionary<string, HashSet<RelayConnection>> _subscribers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _sockets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _socketCapLogged = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Refusal, long Charge, DateTimeOffset Until)> _fullAddresses = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly IRelayStore _store;
    private readonly ILogger _log;

    internal RelayHub(WalletRelayOptions options, IRelayStore store, ILogger log)
    {
        Options = options;
        _store = store;
        _log = log;
    }

    public WalletRelayOptions Options { get; }

    /// <summary>What the relay keeps now, across every instance that shares its store.</summary>
    public Task<RelayUsage> UsageAsync() => _store.UsageAsync(Options.TimeProvider.GetUtcNow());

    /// <summary>Drops expired messages and idle bookkeeping, and renews this instance's subscriptions in the store.</summary>
    public async Task SweepAsync()
    {
        var now = Options.TimeProvider.GetUtcNow();
        lock (_gate)
        {
            foreach (var (address, full) in _fullAddresses.ToList())
            {
                if (full.Until <= now)
                {
                    _fullAddresses.Remove(address);
                }
            }
        }

        await _store.SweepAsync(now);
        await _store.MarkSubscribedAsync(SubscribedTopics(), now);
    }

    public ValueTask DisposeAsync() => _store.DisposeAsync();

    /// <summary>Starts hearing the other instances' messages (nothing to hear without a shared store).</summary>
    internal Task StartAsync(CancellationToken cancellationToken) => _store.StartAsync(DeliverHere, Resync, cancellationToken);

    /// <summary>The subscription id a connection gets for a topic: stable for the same client and topic.</summary>
    internal static string SubscriptionIdOf(string clientId, string topic) =>
        Hex.Encode(SHA256.HashData(Encoding.UTF8.GetBytes(clientId + "/" + topic)));

    /// <summary>Counts a socket of <paramref name="address"/>; false when the address has all the sockets it may have here.</summary>
    internal bool TryOpenSocket(string address)
    {
        lock (_gate)
        {
            var open = _sockets.GetValueOrDefault(address);
            if (open >= Options.MaxSocketsPerAddress)
            {
                if (_socketCapLogged.Add(address))
                {
                    _log.LogWarning("Relay connections from {Address} are refused: it holds {Count} sockets already.", address, open);
                }

                return false;
            }

            _sockets[address] = open + 1;
            return true;
        }
    }

    internal void CloseSocket(string address)
    {
        lock (_gate)
        {
            var open = _sockets.GetValueOrDefault(address) - 1;
            if (open <= 0)
            {
                _sockets.Remove(address);
            }
            else
            {
                _sockets[address] = open;
            }

            _socketCapLogged.Remove(address);
        }
    }

    /// <summary>
    /// Keeps the message for its time-to-live and hands it to every subscriber but its publisher (a client never
    /// receives what it published itself, also after it reconnects). Null on success, else the refusal.
    /// </summary>
    internal async Task<string?> PublishAsync(RelayConnection publisher, string topic, RelayPayload payload, long ttlSeconds, int tag)
    {
        var now = Options.TimeProvider.GetUtcNow();
        var charge = payload.Charge;
        var hash = payload.Hash;
        if (publisher.Quota.Check(topic, charge, now) is { } limit)
        {
            return RelayQuota.Refusal(RelayRetention.ConnectionScope, limit);
        }

        if (RecentlyFull(publisher.Address, charge, now) is { } full)
        {
            return full;
        }

        var stored = new RelayStoredMessage(topic, payload.Text(), tag, now.ToUnixTimeMilliseconds(), publisher.ClientId, hash);
        var kept = await _store.KeepAsync(stored, ttlSeconds, publisher.Address, HasSubscribersHere(topic), now);
        switch (kept.Outcome)
        {
            case RelayKeepOutcome.Refused:
                NoteFull(publisher.Address, kept.Refusal!, charge, now);
                return kept.Refusal;
            case RelayKeepOutcome.Duplicate:
                // Someone else's message, kept and delivered already; its publisher is not to get it back.
                return null;
            case RelayKeepOutcome.Kept:
                publisher.Quota.Add(topic, hash, charge, kept.ExpiresAt);
                break;
        }

        // A publish repeated by its client is delivered again too: a peer that has it skips it, one that missed it
        // (its first delivery to other instances failed) gets it now.
        DeliverHere(stored);
        await _store.AnnounceAsync(stored);
        return null;
    }

    /// <summary>Subscribes the connection and hands it the kept messages of the topic that others published.</summary>
    internal async Task SubscribeAsync(RelayConnection connection, string topic)
    {
        lock (_gate)
        {
            if (!_subscribers.TryGetValue(topic, out var set))
            {
                set = [];
                _subscribers[topic] = set;
            }

            set.Add(connection);
        }

        var now = Options.TimeProvider.GetUtcNow();
        await _store.MarkSubscribedAsync([topic], now);
        foreach (var message in await _store.ReadAsync(topic, now))
        {
            if (message.PublisherClientId != connection.ClientId)
            {
                await connection.DeliverKeptAsync(message);
            }
        }
    }

    internal void Unsubscribe(RelayConnection connection, IEnumerable<string> topics)
    {
        lock (_gate)
        {
            foreach (var topic in topics)
            {
                if (_subscribers.TryGetValue(topic, out var set) && set.Remove(connection) && set.Count == 0)
                {
                    _subscribers.Remove(topic);
                }
            }
        }
    }

    /// <summary>The kept messages of the topics (for clients that fetch instead of waiting for delivery).</summary>
    internal async Task<JsonArray> FetchAsync(RelayConnection connection, IEnumerable<string> topics)
    {
        var now = Options.TimeProvider.GetUtcNow();
        var result = new JsonArray();
        foreach (var topic in topics)
        {
            foreach (var m in await _store.ReadAsync(topic, now))
            {
                if (m.PublisherClientId != connection.ClientId)
                {
                    result.Add(new JsonObject { ["topic"] = m.Topic, ["message"] = m.Message, ["publishedAt"] = m.PublishedAt, ["tag"] = m.Tag });
                }
            }
        }

        return result;
    }

    /// <summary>
    /// An address whose messages or bytes were at its quota a moment ago is refused again without asking the store (a
    /// flood of large publishes would otherwise copy every message first); its topic quota is asked each time, since
    /// the address may still publish to the topics it holds.
    /// </summary>
    private string? RecentlyFull(string address, long charge, DateTimeOffset now)
    {
        lock (_gate)
        {
            if (!_fullAddresses.TryGetValue(address, out var full))
            {
                return null;
            }

            if (full.Until <= now)
            {
                _fullAddresses.Remove(address);
                return null;
            }

            return charge >= full.Charge ? full.Refusal : null;
        }
    }

    private void NoteFull(string address, string refusal, long charge, DateTimeOffset now)
    {
        var messages = RelayQuota.Refusal(RelayRetention.AddressScope, RelayLimit.Messages);
        var bytes = RelayQuota.Refusal(RelayRetention.AddressScope, RelayLimit.Bytes);
        if (refusal != messages && refusal != bytes)
        {
            return;
        }

        lock (_gate)
        {
            _fullAddresses[address] = (refusal, refusal == messages ? 0 : charge, now + TimeSpan.FromSeconds(1));
        }
    }

    private bool HasSubscribersHere(string topic)
    {
        lock (_gate)
        {
            return _subscribers.ContainsKey(topic);
        }
    }

    private string[] SubscribedTopics()
    {
        lock (_gate)
        {
            return [.. _subscribers.Keys];
        }
    }

    /// <summary>Hands a message to this instance's subscribers of its topic, its publisher aside.</summary>
    private void DeliverHere(RelayStoredMessage message)
    {
        RelayConnection[] targets;
        lock (_gate)
        {
            if (!_subscribers.TryGetValue(message.Topic, out var set))
            {
                return;
            }

            targets = [.. set];
        }

        foreach (var connection in targets)
        {
            if (connection.ClientId != message.PublisherClientId)
            {
                connection.Deliver(message);
            }
        }
    }

    /// <summary>
    /// Deliveries from other instances may have been missed while the link to the store was down: every subscriber
    /// here gets its topics' kept messages again, and skips those it has.
    /// </summary>
    private void Resync()
    {
        _ = Task.Run(async () =>
        {
            foreach (var topic in SubscribedTopics())
            {
                try
                {
                    foreach (var message in await _store.ReadAsync(topic, Options.TimeProvider.GetUtcNow()))
                    {
                        DeliverHere(message);
                    }
                }
                catch (RelayStoreException e)
                {
                    _log.LogWarning("The relay could not catch up on topic deliveries: {Reason}", e.Message);
                    return;
                }
            }
        });
    }
}
