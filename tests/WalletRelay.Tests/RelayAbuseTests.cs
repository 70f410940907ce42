/*
 * Drives a real relay over raw sockets to check its limits on sockets, stored messages and unread
 * queues, mostly on both the in-process and the Redis store. A test starts a relay with limits
 * small enough to reach, publishes until it is refused or closed, then checks the exact refusal
 * text, the usage the hub reports or the log. PublishAsync answers null for a taken publish and
 * the refusal text otherwise, and the assertions rest on that. Limits are counted by address or
 * connection, so the address a socket connects from is part of each scenario.
 */
using System.Net;
using System.Text.Json.Nodes;
using TestSupport;
using WalletConnect.Protocol;

namespace WalletRelay.Tests;

/// <summary>
/// Clients that try to wear the relay down (floods of publishes from one address, large messages to topics nobody
/// listens on, a subscriber that never reads, many sockets): each is refused or closed, what it may hold is bounded,
/// and honest peers from other addresses carry on. Clients play other addresses from 127.0.0.2 and up.
/// </summary>
public class RelayAbuseTests(RedisFixture redis) : IClassFixture<RedisFixture>
{
    private const string ConnectionTopics = "this connection holds messages on too many topics";
    private const string AddressTopics = "this address holds messages on too many topics";

    /// <summary>
    /// Derived from a fresh random key, so tests and loops do not meet on a topic by accident.
    /// </summary>
    private static string NewTopic() => WcCrypto.TopicOf(WcCrypto.RandomSymKey());

    /// <summary>
    /// The last number must stay within 0 to 255 or Parse throws; Address(2) gives 127.0.0.2.
    /// </summary>
    private static IPAddress Address(int last) => IPAddress.Parse("127.0.0." + last);

    /// <summary>One quota case: relay options, then publishes in order with the refusal each must get (null: taken).</summary>
    public static TheoryData<RelayStoreKind, string> QuotaCases()
    {
        // Crosses both stores with the nine case names, giving 18 rows. Rows carry the name and
        // not the case itself, as a string can be printed and serialised by the test runner while
        // the Configure delegate cannot.
        var data = new TheoryData<RelayStoreKind, string>();
        foreach (var store in new[] { RelayStoreKind.InProcess, RelayStoreKind.Redis })
        {
            foreach (var name in QuotaCase.All.Keys)
            {
                data.Add(store, name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RedisFixture.Stores), MemberType = typeof(RedisFixture))]
    public async Task OneAddressFloodingNewTopicsIsRefusedAtItsQuotaWhileHonestPeersElsewherePairAndSign(RelayStoreKind store)
    {
        await using var relay = await redis.StartRelayAsync(store, o =>
        {
            // Four sockets at 10 topics each could hold 40, so the address's 25 is reached before
            // the sockets run out.
            o.MaxSocketsPerAddress = 4;
            o.ConnectionQuota = new RelayQuota(Topics: 10, Messages: 100, Bytes: 1 << 20);
            o.AddressQuota = new RelayQuota(Topics: 25, Messages: 100, Bytes: 1 << 20);
        });
        var flooder = Address(2);
        var sockets = new List<RawRelaySocket>();
        for (var i = 0; i < 4; i++)
        {
            sockets.Add(await RawRelaySocket.ConnectAsync(relay.Url, from: flooder));
        }

        // A fifth socket is turned away during the handshake, before it can send anything.
        Assert.Equal(HttpStatusCode.TooManyRequests, await RawRelaySocket.RefusalAsync(relay.Url, from: flooder));

        // 15 new topics from each socket: 10 a connection, 25 the address.
        var answers = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var socket in sockets)
        {
            for (var i = 0; i < 15; i++)
            {
                // A dictionary key cannot be null, so a taken publish is counted under a word.
                var answer = await socket.PublishAsync(NewTopic(), "flood") ?? "taken";
                answers[answer] = answers.GetValueOrDefault(answer) + 1;
            }
        }

        // The sockets publish one after another, which fixes the counts. The first two each get 10
        // taken and 5 refused by the connection quota; the third gets 5 more, which brings the
        // address to 25, then 10 refusals by address; the fourth gets 15 of those.
        Assert.Equal(new Dictionary<string, int> { ["taken"] = 25, [ConnectionTopics] = 10, [AddressTopics] = 25 }, answers);

        // The flooder keeps going on a fresh socket while an app and a wallet from another address pair and sign.
        await sockets[0].DisposeAsync();
        // The address was at its cap of four sockets, so this works only once the relay has
        // released the slot just given up.
        await using var again = await ConnectOnceFreeAsync(relay.Url, flooder);
        using var stop = new CancellationTokenSource();
        // Not awaited here, so the flood runs alongside the pairing and signing below.
        var refusedMeanwhile = FloodAsync(again, stop.Token);

        await using var app = await SignRoad.StartAppAsync(relay.Url);
        var wallet = await SignRoad.StartWalletAsync(relay.Url);
        await using var responder = wallet.Responder;
        await SignRoad.PairAsync(app, wallet);
        await SignRoad.AssertSignsAsync(app, wallet, "0x Hi Dovra Birds!");
        await stop.CancelAsync();
        // No publish may have been taken: messages from the closed socket still count against the
        // address, so a reconnection wins no new room.
        Assert.DoesNotContain(null, await refusedMeanwhile);

        // The first socket was already disposed above.
        foreach (var socket in sockets.Skip(1))
        {
            await socket.DisposeAsync();
        }
    }

    [Theory]
    [MemberData(nameof(QuotaCases))]
    public async Task EachQuotaRefusesThePublishThatWouldPassItAndNothingElse(RelayStoreKind store, string name)
    {
        var quotaCase = QuotaCase.All[name];
        await using var relay = await redis.StartRelayAsync(store, quotaCase.Configure);
        var topics = new Dictionary<char, string>();
        // The cases publish from addresses 2 to 5, so the watcher at 9 uses up none of their
        // quotas. It subscribes before the first publish, because the relay treats topics without
        // a subscriber differently.
        await using var watcher = await RawRelaySocket.ConnectAsync(relay.Url, from: Address(9));
        foreach (var letter in quotaCase.Publishes.Select(p => p.Topic).Distinct())
        {
            topics[letter] = NewTopic();
            if (char.IsUpper(letter))
            {
                await watcher.SubscribeAsync(topics[letter]);
            }
        }

        var sockets = new Dictionary<(int, int), RawRelaySocket>();
        var taken = 0;
        try
        {
            foreach (var (publish, step) in quotaCase.Publishes.Select((p, i) => (p, i)))
            {
                // A connection opens at its first publish and is reused for the same address and
                // socket number, so what it holds adds up over the steps.
                if (!sockets.TryGetValue((publish.From, publish.Socket), out var socket))
                {
                    socket = await RawRelaySocket.ConnectAsync(relay.Url, from: Address(publish.From));
                    sockets[(publish.From, publish.Socket)] = socket;
                }

                // The step number makes each message of a case distinct while its length stays
                // exactly Bytes: step 3 with 1000 gives "3" and 999 x's.
                var message = step + new string('x', publish.Bytes - step.ToString(System.Globalization.CultureInfo.InvariantCulture).Length);
                // The step stands on both sides so that a failure shows which publish went wrong.
                Assert.Equal((step, publish.Refusal), (step, await socket.PublishAsync(topics[publish.Topic], message)));
                taken += publish.Refusal is null ? 1 : 0;
            }
        }
        finally
        {
            foreach (var socket in sockets.Values)
            {
                await socket.DisposeAsync();
            }
        }

        // What was refused was taken back everywhere it had been charged.
        Assert.Equal(taken, (await relay.Hub.UsageAsync()).Messages);
    }

    [Theory]
    [MemberData(nameof(RedisFixture.Stores), MemberType = typeof(RedisFixture))]
    public async Task MessagesAreKeptBrieflyOnTopicsNobodySubscribedToAndNeverPastADay(RelayStoreKind store)
    {
        // The relay reads time from this clock, so a day can pass without waiting.
        var clock = new ManualTimeProvider(DateTimeOffset.UtcNow);
        await using var relay = await redis.StartRelayAsync(store, o =>
        {
            o.TimeProvider = clock;
            // Room for one message of 100 KiB on a topic but not for two, which the last two
            // publishes depend on.
            o.MaxBytesPerTopic = 150 * 1024;
        });
        await using var listener = await RawRelaySocket.ConnectAsync(relay.Url);
        await using var publisher = await RawRelaySocket.ConnectAsync(relay.Url, from: Address(2));
        var nobody = NewTopic();
        var listened = NewTopic();
        await listener.SubscribeAsync(listened);
        var big = new string('b', 100 * 1024);
        // Far longer than the relay keeps anything, so the expiries below come from its own caps
        // and not from the sender's request.
        const long thirtyDays = 30L * 24 * 3600;
        Assert.Null(await publisher.PublishAsync(nobody, big, thirtyDays));
        Assert.Null(await publisher.PublishAsync(listened, big, thirtyDays));
        Assert.Equal(big, await listener.NextMessageAsync());

        // Fetches without subscribing, since a subscription would end the state that the unheard
        // topic is there to test.
        async Task<(int Nobody, int Listened)> KeptAsync()
        {
            await using var reader = await RawRelaySocket.ConnectAsync(relay.Url);
            var answer = await reader.CallAsync("irn_batchFetchMessages", new JsonObject { ["topics"] = new JsonArray(nobody, listened) });
            var messages = answer["result"]!["messages"]!.AsArray();
            return (messages.Count(m => m!["topic"]!.GetValue<string>() == nobody), messages.Count(m => m!["topic"]!.GetValue<string>() == listened));
        }

        Assert.Equal((1, 1), await KeptAsync());
        clock.Advance(relay.Hub.Options.UnsubscribedRetention + TimeSpan.FromSeconds(1));
        Assert.Equal((0, 1), await KeptAsync());
        // Together with the first step this makes one day and one second since the publishes, just
        // past the cap for the topic with a subscriber.
        clock.Advance(TimeSpan.FromDays(1) - relay.Hub.Options.UnsubscribedRetention);
        Assert.Equal((0, 0), await KeptAsync());
        // Fetches already hide expired messages; after a sweep the usage counters must be back at
        // zero too.
        await relay.Hub.SweepAsync();
        Assert.Equal(new RelayUsage(0, 0, 0), await relay.Hub.UsageAsync());

        // The expired message made room on its topic again: one more fits, as one did at first, and a second does not.
        Assert.Null(await publisher.PublishAsync(listened, "again" + big, thirtyDays));
        // Each text has 102,405 characters, so a second would bring the topic to at least 204,810,
        // past its 153,600.
        Assert.Equal("the topic holds too many bytes of messages", await publisher.PublishAsync(listened, "twice" + big, thirtyDays));
    }

    [Theory]
    [MemberData(nameof(RedisFixture.Stores), MemberType = typeof(RedisFixture))]
    public async Task ASubscriberThatDoesNotReadIsClosedAndLoggedAndGetsEveryMessageWhenItComesBack(RelayStoreKind store)
    {
        var log = new LogCapture();
        await using var relay = await redis.StartRelayAsync(store, o =>
        {
            o.MaxQueuedBytesPerConnection = 256 * 1024;
            // The rate, count and byte limits are raised out of the way, so that only the queue
            // limit can act. The zeros in the quota below lift the topic and message limits, as
            // the publishes must all be taken.
            o.RequestsPerSecond = o.RequestBurst = 100_000;
            o.MaxMessagesPerTopic = 10_000;
            o.MaxBytesPerTopic = o.MaxStoredBytes = 1L << 30;
            o.ConnectionQuota = o.AddressQuota = new RelayQuota(0, 0, 1L << 30);
        }, log);
        var topic = NewTopic();
        var seed = RelayAuth.NewSeed();
        // A small receive buffer lets little pile up on the client's side, so the relay's own
        // queue fills sooner. The seed is kept for the reconnection.
        var reader = await RawRelaySocket.ConnectAsync(relay.Url, seed, receiveBuffer: 4096);
        await reader.SubscribeAsync(topic);

        // It stops reading; messages pile up until the relay has had enough of it.
        await using var publisher = await RawRelaySocket.ConnectAsync(relay.Url, from: Address(2));
        var published = new HashSet<string>(StringComparer.Ordinal);
        // The count bounds the loop in case the relay never closes the reader; 4000 messages of 16
        // KiB stay well below the 1 GiB limits.
        while (!log.Lines.Any(l => l.Contains("does not read its messages", StringComparison.Ordinal)) && published.Count < 4000)
        {
            var message = published.Count + ":" + new string('s', 16 * 1024);
            Assert.Null(await publisher.PublishAsync(topic, message));
            published.Add(message);
        }

        Assert.True(published.Count < 4000, "the reader was never closed");

        // What reached it before the close, then everything else once it subscribes again: nothing is lost.
        var received = new HashSet<string>(StringComparer.Ordinal);
        await using (reader)
        {
            // Null means the socket has closed, after whatever had still reached it was read.
            while (await reader.NextMessageAsync() is { } message)
            {
                received.Add(message);
            }
        }

        await using var back = await RawRelaySocket.ConnectAsync(relay.Url, seed);
        await back.SubscribeAsync(topic);
        // The count is checked first, so the loop does not wait for a message after the last one
        // has arrived.
        while (received.Count < published.Count && await back.NextMessageAsync() is { } message)
        {
            received.Add(message);
        }

        // The sets absorb a message delivered both before the close and after the return; sorting
        // is needed because sets have no order to compare.
        Assert.Equal(published.Order(StringComparer.Ordinal), received.Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task AnAddressMayHoldSoManySocketsAndGetsTheSlotOfOneItCloses()
    {
        var log = new LogCapture();
        await using var relay = await WalletRelayServer.StartAsync(configure: o => o.MaxSocketsPerAddress = 3, extraLog: log);
        var held = new List<RawRelaySocket>();
        for (var i = 0; i < 3; i++)
        {
            held.Add(await RawRelaySocket.ConnectAsync(relay.Url, from: Address(2)));
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, await RawRelaySocket.RefusalAsync(relay.Url, from: Address(2)));
        Assert.Equal(HttpStatusCode.TooManyRequests, await RawRelaySocket.RefusalAsync(relay.Url, from: Address(2)));
        Assert.Null(await RawRelaySocket.RefusalAsync(relay.Url, from: Address(3)));
        // Two refusals but one line: the relay does not log each refused attempt, so a flood of
        // them cannot fill the log.
        Assert.Single(log.Lines, l => l.Contains("127.0.0.2", StringComparison.Ordinal));

        await held[0].DisposeAsync();
        held[0] = await ConnectOnceFreeAsync(relay.Url, Address(2));
        foreach (var socket in held)
        {
            await socket.DisposeAsync();
        }
    }

    /// <summary>A socket from <paramref name="from"/> as soon as the relay has noticed that one of its others closed.</summary>
    private static async Task<RawRelaySocket> ConnectOnceFreeAsync(string url, IPAddress from)
    {
        // A refused handshake surfaces as WebSocketException and leads to another try; any other
        // exception ends the test. The relay may notice a closed socket a little late, so a single
        // attempt could fail by chance.
        RawRelaySocket? socket = null;
        Assert.True(await WallClockWait.UntilAsync(
            async () =>
            {
                try
                {
                    socket = await RawRelaySocket.ConnectAsync(url, from: from);
                    return true;
                }
                catch (System.Net.WebSockets.WebSocketException)
                {
                    return false;
                }
            },
            10));
        // Not null here: the assertion passes only after an attempt has stored its socket.
        return socket!;
    }

    /// <summary>Publishes to new topics until stopped; the answers it got (null for a taken publish).</summary>
    private static async Task<List<string?>> FloodAsync(RawRelaySocket socket, CancellationToken stop)
    {
        var answers = new List<string?>();
        // The token is checked between publishes and not handed to them, so the last one still
        // gets its answer and stopping throws nothing.
        while (!stop.IsCancellationRequested)
        {
            answers.Add(await socket.PublishAsync(NewTopic(), "flood"));
        }

        return answers;
    }
}
