using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using WalletConnect.Protocol;

namespace WalletRelay;

/// <summary>
/// The relay's shared state: who is subscribed to which topic, and the messages kept for their
/// time-to-live so that a peer that subscribes later (a wallet scanning a proposal, an app coming back
/// to a settlement) still receives them. Every member may be called from any connection's thread.
/// </summary>
public sealed class RelayHub
{
    private readonly Dictionary<string, RelayTopic> _topics = new(StringComparer.Ordinal);
    private readonly WalletRelayOptions _options;
    private readonly Lock _gate = new();

    public RelayHub(WalletRelayOptions options)
    {
        _options = options;
    }

    public WalletRelayOptions Options => _options;

    /// <summary>Messages kept across all topics (for diagnostics and tests).</summary>
    public int KeptMessageCount
    {
        get
        {
            lock (_gate)
            {
                return _topics.Values.Sum(t => t.Messages.Count);
            }
        }
    }

    /// <summary>The subscription id a connection gets for a topic: stable for the same client and topic.</summary>
    internal static string SubscriptionIdOf(string clientId, string topic) =>
        Hex.Encode(SHA256.HashData(Encoding.UTF8.GetBytes(clientId + "/" + topic)));

    /// <summary>
    /// Keeps the message for its time-to-live and hands it to every subscriber but its publisher (a client
    /// never receives what it published itself, also after it reconnects). Null on success, else the reason.
    /// </summary>
    internal string? Publish(RelayConnection? publisher, string topic, string message, long ttlSeconds, int tag)
    {
        var now = _options.TimeProvider.GetUtcNow();
        var hash = Hex.Encode(SHA256.HashData(Encoding.UTF8.GetBytes(message)));
        List<(RelayConnection Connection, string SubscriptionId)> targets;
        RelayStoredMessage stored;
        lock (_gate)
        {
            if (!_topics.TryGetValue(topic, out var state))
            {
                if (_topics.Count >= _options.MaxTopics)
                {
                    SweepLocked(now);
                    if (_topics.Count >= _options.MaxTopics)
                    {
                        return "the relay holds too many topics";
                    }
                }

                state = new RelayTopic(topic);
                _topics[topic] = state;
            }

            state.Prune(now);
            if (state.Messages.Exists(m => m.Hash == hash))
            {
                // A publish repeated after a reconnect: its subscribers have it already.
                return null;
            }

            stored = new RelayStoredMessage(topic, message, tag, now.ToUnixTimeMilliseconds(), now.AddSeconds(ttlSeconds), publisher?.ClientId, hash);
            state.Messages.Add(stored);
            if (state.Messages.Count > _options.MaxMessagesPerTopic)
            {
                state.Messages.RemoveAt(0);
            }

            targets = [.. state.Subscribers.Where(s => s.ClientId != publisher?.ClientId).Select(s => (s, s.SubscriptionIdFor(topic)!))];
        }

        foreach (var (connection, subscriptionId) in targets)
        {
            connection.Deliver(subscriptionId, stored);
        }

        return null;
    }

    /// <summary>Subscribes the connection and hands it the kept messages of the topic that others published.</summary>
    internal void Subscribe(RelayConnection connection, string topic, string subscriptionId)
    {
        var now = _options.TimeProvider.GetUtcNow();
        List<RelayStoredMessage> kept;
        lock (_gate)
        {
            if (!_topics.TryGetValue(topic, out var state))
            {
                state = new RelayTopic(topic);
                _topics[topic] = state;
            }

            state.Prune(now);
            state.Subscribers.Add(connection);
            kept = [.. state.Messages.Where(m => m.PublisherClientId != connection.ClientId)];
        }

        foreach (var message in kept)
        {
            connection.Deliver(subscriptionId, message);
        }
    }

    internal void Unsubscribe(RelayConnection connection, string topic)
    {
        lock (_gate)
        {
            if (_topics.TryGetValue(topic, out var state))
            {
                state.Subscribers.Remove(connection);
                if (state.IsEmpty)
                {
                    _topics.Remove(topic);
                }
            }
        }
    }

    /// <summary>The kept messages of the topics (for clients that fetch instead of waiting for delivery).</summary>
    internal JsonArray Fetch(RelayConnection connection, IEnumerable<string> topics)
    {
        var now = _options.TimeProvider.GetUtcNow();
        var result = new JsonArray();
        lock (_gate)
        {
            foreach (var topic in topics)
            {
                if (_topics.TryGetValue(topic, out var state))
                {
                    state.Prune(now);
                    foreach (var m in state.Messages.Where(m => m.PublisherClientId != connection.ClientId))
                    {
                        result.Add(new JsonObject { ["topic"] = m.Topic, ["message"] = m.Message, ["publishedAt"] = m.PublishedAt, ["tag"] = m.Tag });
                    }
                }
            }
        }

        return result;
    }

    internal void Disconnected(RelayConnection connection, IEnumerable<string> topics)
    {
        lock (_gate)
        {
            foreach (var topic in topics)
            {
                if (_topics.TryGetValue(topic, out var state))
                {
                    state.Subscribers.Remove(connection);
                    if (state.IsEmpty)
                    {
                        _topics.Remove(topic);
                    }
                }
            }
        }
    }

    /// <summary>Drops expired messages and topics nobody uses any more.</summary>
    public void Sweep()
    {
        lock (_gate)
        {
            SweepLocked(_options.TimeProvider.GetUtcNow());
        }
    }

    private void SweepLocked(DateTimeOffset now)
    {
        foreach (var (name, state) in _topics.ToList())
        {
            state.Prune(now);
            if (state.IsEmpty)
            {
                _topics.Remove(name);
            }
        }
    }
}
