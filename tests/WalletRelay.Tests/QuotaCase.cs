/*
 * Holds the table of quota scenarios that RelayAbuseTests runs by name against both stores. Each
 * entry sets the limit under test and leaves other options at their defaults, then scripts
 * publishes whose order matters, because each one taken counts towards the next. Where a script
 * goes on after the refusal, the later publishes show how far the limit reaches: another socket,
 * address or topic is still served.
 */
namespace WalletRelay.Tests;

/// <summary>
/// A quota under test: the relay's options, then publishes in order (from address 127.0.0.FROM, its socket SOCKET, to
/// topic TOPIC with a message of BYTES characters) with the refusal each must get, null when it is taken. Topics in
/// capitals have a subscriber; those in lower case nobody subscribed to.
/// </summary>
internal sealed record QuotaCase(Action<WalletRelayOptions> Configure, (int From, int Socket, char Topic, int Bytes, string? Refusal)[] Publishes)
{
    /// <summary>
    /// RelayQuota takes topics, messages and bytes, in that order. With two topics a connection, A
    /// and B are taken, C is refused, A is taken again because it is already held, and C passes
    /// from socket 1. In the byte cases a message is charged its length plus a fixed overhead:
    /// three of 1000 characters pass a limit of 3000 though their text alone would just fit, while
    /// three do fit in 4000 and a fourth does not. Topic letters are case-sensitive, so 'c' and 'C'
    /// are separate topics.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, QuotaCase> All = new Dictionary<string, QuotaCase>
    {
        ["a connection's topics"] = new(
            o => o.ConnectionQuota = new RelayQuota(2, 100, 1 << 20),
            [(2, 0, 'A', 100, null), (2, 0, 'B', 100, null), (2, 0, 'C', 100, "this connection holds messages on too many topics"), (2, 0, 'A', 100, null), (2, 1, 'C', 100, null)]),
        ["a connection's bytes"] = new(
            o => o.ConnectionQuota = new RelayQuota(10, 100, 3000),
            [(2, 0, 'A', 1000, null), (2, 0, 'B', 1000, null), (2, 0, 'C', 1000, "this connection holds too many bytes of messages"), (2, 1, 'C', 1000, null)]),
        ["an address's topics"] = new(
            o => o.AddressQuota = new RelayQuota(2, 100, 1 << 20),
            [(2, 0, 'A', 100, null), (2, 1, 'B', 100, null), (2, 2, 'C', 100, "this address holds messages on too many topics"), (2, 2, 'A', 100, null), (3, 0, 'C', 100, null)]),
        ["an address's messages"] = new(
            o => o.AddressQuota = new RelayQuota(10, 3, 1 << 20),
            [(2, 0, 'A', 100, null), (2, 1, 'A', 100, null), (2, 2, 'B', 100, null), (2, 0, 'B', 100, "this address holds too many messages"), (3, 0, 'B', 100, null)]),
        ["an address's bytes"] = new(
            o => o.AddressQuota = new RelayQuota(10, 100, 3000),
            [(2, 0, 'A', 1000, null), (2, 1, 'B', 1000, null), (2, 2, 'C', 1000, "this address holds too many bytes of messages"), (3, 0, 'C', 1000, null)]),
        ["a topic's messages"] = new(
            o => o.MaxMessagesPerTopic = 2,
            [(2, 0, 'A', 100, null), (3, 0, 'A', 100, null), (4, 0, 'A', 100, "the topic holds too many messages"), (4, 0, 'B', 100, null)]),
        ["a topic's bytes"] = new(
            o => o.MaxBytesPerTopic = 3000,
            [(2, 0, 'A', 1000, null), (3, 0, 'A', 1000, null), (4, 0, 'A', 1000, "the topic holds too many bytes of messages"), (4, 0, 'B', 1000, null)]),
        ["the relay's byte budget"] = new(
            o => o.MaxStoredBytes = 4000,
            [(2, 0, 'A', 1000, null), (3, 0, 'B', 1000, null), (4, 0, 'C', 1000, null), (5, 0, 'D', 1000, "the relay holds too many bytes of messages")]),
        ["the share of topics nobody subscribed to"] = new(
            o => (o.MaxStoredBytes, o.MaxUnsubscribedStoredBytes) = (10_000, 3000),
            [(2, 0, 'a', 1000, null), (3, 0, 'b', 1000, null), (4, 0, 'c', 1000, "the relay's share for topics nobody subscribed to holds too many bytes of messages"), (4, 0, 'C', 1000, null)]),
    };
}
