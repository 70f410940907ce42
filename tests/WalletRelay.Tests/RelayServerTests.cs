/*
 * Starts a relay on a loopback port for each test case and checks its behaviour from the outside,
 * over real connections. Tests that depend on what the relay keeps run once per store through
 * RedisFixture, while those about tokens, limits and framing start WalletRelayServer directly.
 * RelayClient is used where a peer's view is enough. RawRelaySocket or bare TCP is used where
 * exact JSON, frame order or control frames matter. Many checks rely on arrival order: a later
 * message that comes out first proves that an earlier one was not delivered.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using TestSupport;
using WalletConnect.Protocol;
using WalletConnect.Relay;

namespace WalletRelay.Tests;

/// <summary>The relay on Kestrel at a free loopback port, spoken to by our relay client and by bare sockets.</summary>
public class RelayServerTests(RedisFixture redis) : IClassFixture<RedisFixture>
{
    /// <summary>
    /// A topic derived from a random key is well formed and new on each call, so cases that share
    /// one Redis do not meet on the same topic.
    /// </summary>
    private static string NewTopic() => WcCrypto.TopicOf(WcCrypto.RandomSymKey());

    private static RelayClient Client(string url) => new(new RelayClientOptions { RelayUrl = url, AuthSeed = RelayAuth.NewSeed() });

    /// <summary>
    /// Takes the oldest message collected by Listen. The signal is awaited before the queue is
    /// touched, so Dequeue never meets an empty queue as long as messages are taken only through
    /// here.
    /// </summary>
    private static async Task<RelayMessage> NextAsync(Queue<RelayMessage> inbox, SemaphoreSlim signal)
    {
        // The wait is bounded so that a lost message fails the test with a reason instead of
        // hanging it.
        Assert.True(await signal.WaitAsync(TimeSpan.FromSeconds(10)), "no message arrived");
        lock (inbox)
        {
            return inbox.Dequeue();
        }
    }

    /// <summary>
    /// Collects a client's messages from the moment it is called. Call it before the client
    /// subscribes, because a message raised with no handler attached would be missed.
    /// </summary>
    private static (Queue<RelayMessage> Inbox, SemaphoreSlim Signal) Listen(RelayClient client)
    {
        var inbox = new Queue<RelayMessage>();
        // The count starts at zero and rises by one per message, so it equals the number of
        // messages not yet taken.
        var signal = new SemaphoreSlim(0);
        client.MessageReceived += m =>
        {
            // The handler can run on another thread than the test, and Queue is not thread-safe,
            // so both sides lock the queue itself.
            lock (inbox)
            {
                inbox.Enqueue(m);
            }

            // Released only after the message is queued, so a woken waiter is sure to find it.
            signal.Release();
        };
        return (inbox, signal);
    }

    [Theory]
    [MemberData(nameof(RedisFixture.Stores), MemberType = typeof(RedisFixture))]
    public async Task MessagesPublishedBeforeAPeerSubscribesAreKeptForTheirTtlAndNeverEchoedToThePublisher(RelayStoreKind store)
    {
        // The relay's time moves only when the test advances it, so a time to live of 300 seconds
        // can pass without waiting.
        var clock = new ManualTimeProvider(DateTimeOffset.UtcNow);
        await using var relay = await redis.StartRelayAsync(store, o => o.TimeProvider = clock);
        await using var app = Client(relay.Url);
        await using var wallet = Client(relay.Url);
        var (appInbox, appSignal) = Listen(app);
        var (walletInbox, walletSignal) = Listen(wallet);
        await app.ConnectAsync();
        await wallet.ConnectAsync();

        var topic = NewTopic();
        await app.SubscribeAsync(topic);
        // The message is to be kept for 300 seconds and carries tag 1100. Nobody but its publisher
        // is on the topic yet.
        await app.PublishAsync(topic, "proposal", 300, 1100);

        // the wallet subscribes later and still receives it, with its tag
        await wallet.SubscribeAsync(topic);
        var received = await NextAsync(walletInbox, walletSignal);
        // The publish time is copied from the received message, so only topic, text and tag are
        // really compared.
        Assert.Equal(new RelayMessage(topic, "proposal", 1100, received.PublishedAt), received);

        await wallet.PublishAsync(topic, "answer", 300, 1101);
        // The inbox is in arrival order, so had the relay echoed "proposal" to the app, it would
        // come out here instead of "answer".
        Assert.Equal("answer", (await NextAsync(appInbox, appSignal)).Message);
        Assert.False(await appSignal.WaitAsync(TimeSpan.FromMilliseconds(300)), "the publisher got its own message back");

        // past its ttl a message is gone for new subscribers
        clock.Advance(TimeSpan.FromSeconds(301));
        await using var late = Client(relay.Url);
        var (_, lateSignal) = Listen(late);
        await late.ConnectAsync();
        await late.SubscribeAsync(topic);
        Assert.False(await lateSignal.WaitAsync(TimeSpan.FromMilliseconds(300)), "an expired message was delivered");
        // Usage is read after a sweep. All three clients are still connected and subscribed at
        // this point, so the zeros show that these counts do not include them.
        await relay.Hub.SweepAsync();
        Assert.Equal(new RelayUsage(0, 0, 0), await relay.Hub.UsageAsync());
    }

    [Theory]
    [MemberData(nameof(RedisFixture.Stores), MemberType = typeof(RedisFixture))]
    public async Task AMessagePublishedAgainReachesNobodyTwiceAndNeverItsFirstPublisher(RelayStoreKind store)
    {
        await using var relay = await redis.StartRelayAsync(store);
        await using var first = await RawRelaySocket.ConnectAsync(relay.Url);
        await using var second = await RawRelaySocket.ConnectAsync(relay.Url);
        var topic = NewTopic();
        await first.SubscribeAsync(topic);
        await second.SubscribeAsync(topic);

        // PublishAsync gives null when the relay reports no error, so a repeated message further
        // down is accepted too and just not passed on.
        Assert.Null(await first.PublishAsync(topic, "m"));
        Assert.Equal("m", await second.NextMessageAsync());

        // the other peer sends the very same message, then its own: the first publisher gets only the latter
        Assert.Null(await second.PublishAsync(topic, "m"));
        Assert.Null(await second.PublishAsync(topic, "n"));
        // "n" serves as a marker: a delivered "m" would have arrived before it, so no timed wait
        // for silence is needed.
        Assert.Equal("n", await first.NextMessageAsync());

        // its publisher repeats it (as after a reconnect): a peer that has it does not get it twice
        Assert.Null(await first.PublishAsync(topic, "m"));
        Assert.Null(await first.PublishAsync(topic, "o"));
        Assert.Equal("o", await second.NextMessageAsync());
    }

    /// <summary>Tokens by their audience and their times (as Unix seconds from now), and what the relay answers them.</summary>
    [Theory]
    [InlineData("the relay's own url", "{url}", 0, 86400, null)]
    [InlineData("the relay's origin alone", "{origin}", 0, 86400, null)]
    [InlineData("its url in capitals with a slash", "{URL}/", 0, 86400, null)]
    [InlineData("wss for the same relay (a proxy ended TLS)", "{wss}", 0, 86400, null)]
    [InlineData("a public url the relay is told of", "wss://relay.example.org/relay", 0, 86400, null)]
    [InlineData("the lifetime the sdks sign, to the second", "{url}", -100, 86400, null)]
    [InlineData("another relay", "wss://relay.walletconnect.com", 0, 86400, HttpStatusCode.Unauthorized)]
    [InlineData("another path on this host", "{origin}/other", 0, 86400, HttpStatusCode.Unauthorized)]
    [InlineData("no audience", "", 0, 86400, HttpStatusCode.Unauthorized)]
    [InlineData("a hundred years", "{url}", 0, 100L * 365 * 86400, HttpStatusCode.Unauthorized)]
    [InlineData("a day and a second", "{url}", 0, 86401, HttpStatusCode.Unauthorized)]
    [InlineData("expired two days ago", "{url}", -200_000, 86400, HttpStatusCode.Unauthorized)]
    [InlineData("forged", "forged", 0, 86400, HttpStatusCode.Unauthorized)]
    [InlineData("no token", "none", 0, 0, HttpStatusCode.Unauthorized)]
    [InlineData("another project", "other project", 0, 86400, HttpStatusCode.Forbidden)]
    public async Task ConnectionsNeedASignedTokenForThisRelayWithABoundedLifetimeAndTheProjectId(string why, string audience, long issuedFromNow, long lifetime, HttpStatusCode? refusal)
    {
        await using var relay = await WalletRelayServer.StartAsync(configure: o =>
        {
            o.ProjectId = "p1";
            // An audience accepted in addition to the relay's own url; only the public url case
            // depends on it.
            o.Audiences.Add("wss://relay.example.org/relay");
        });
        var uri = new Uri(relay.Url);
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Each call signs with a new key. The lifetime counts from the issue time: issued at
        // -200000 with 86400 to live, a token ended 113600 seconds ago.
        string Token(string aud) => RelayAuth.CreateToken(RelayAuth.NewSeed(), aud, "ab", now + issuedFromNow, lifetime);
        // The forged token joins the first two parts of one token to the signature of another made
        // with a different key, so it is well formed but does not verify. For {URL} the whole url
        // is put in capitals and only the scheme is turned back.
        var token = audience switch
        {
            "forged" => string.Join('.', Token(relay.Url).Split('.')[..2].Append(Token(relay.Url).Split('.')[2])),
            "none" => string.Empty,
            "other project" => Token(relay.Url),
            _ => Token(audience
                .Replace("{url}", relay.Url, StringComparison.Ordinal)
                .Replace("{URL}", relay.Url.ToUpperInvariant().Replace("WS://", "ws://", StringComparison.Ordinal), StringComparison.Ordinal)
                .Replace("{wss}", relay.Url.Replace("ws://", "wss://", StringComparison.Ordinal), StringComparison.Ordinal)
                .Replace("{origin}", $"ws://{uri.Authority}", StringComparison.Ordinal)),
        };
        // The other project's token is itself valid, so its refusal is Forbidden, for the project,
        // and not Unauthorized, for the token.
        var project = audience == "other project" ? "other" : "p1";

        // A null refusal means the connection was accepted. Assert.True is used because it can
        // show the case's description when it fails.
        Assert.True(refusal == await RawRelaySocket.RefusalAsync($"{relay.Url}?projectId={project}", token: token), why);
    }

    [Fact]
    public async Task APlainHttpRequestIsToldTheRelaySpeaksWebSocket()
    {
        await using var relay = await WalletRelayServer.StartAsync();
        using var http = new HttpClient();
        // The same address with only the scheme changed, and so without a WebSocket upgrade.
        var plain = await http.GetAsync(new Uri(relay.Url.Replace("ws://", "http://", StringComparison.Ordinal)));
        Assert.Equal(HttpStatusCode.BadRequest, plain.StatusCode);
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double would round to 9007199254740992, so an id read
    /// as a floating-point number would come back changed. The text id carries its own quotes
    /// because ids are pasted into the JSON as they stand.
    /// </summary>
    [Theory]
    [InlineData("1756123456789123456")]
    [InlineData("9007199254740993")]
    [InlineData("\"text-id\"")]
    public async Task RequestIdsComeBackExactlyAsSent(string id)
    {
        await using var relay = await WalletRelayServer.StartAsync();
        await using var socket = await RawRelaySocket.ConnectAsync(relay.Url);
        await socket.SendAsync($"{{\"id\":{id},\"jsonrpc\":\"2.0\",\"method\":\"irn_subscribe\",\"params\":{{\"topic\":\"{NewTopic()}\"}}}}");
        var answer = await socket.ReceiveAsync();
        // Compared only up to the opening quote of the result, since the subscription id after it
        // is not known beforehand.
        Assert.StartsWith($"{{\"id\":{id},\"jsonrpc\":\"2.0\",\"result\":\"", answer, StringComparison.Ordinal);

        await socket.SendAsync($"{{\"id\":{id},\"jsonrpc\":\"2.0\",\"method\":\"irn_nothing\",\"params\":{{}}}}");
        // An unknown method must keep the id too. The comma after it rules out a longer number
        // that merely begins with the same digits.
        Assert.Contains($"\"id\":{id},", await socket.ReceiveAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task BadRequestsGetErrorsAndTheConnectionStays()
    {
        await using var relay = await WalletRelayServer.StartAsync();
        await using var socket = await RawRelaySocket.ConnectAsync(relay.Url);
        // The codes are those of JSON-RPC: -32700 for text that does not parse, -32600 for JSON
        // that is no request, -32602 for bad parameters. The publish cases each spoil one field:
        // the topic, a ttl of 5 where 300 is accepted elsewhere, and a number as message.
        var cases = new[]
        {
            ("not json", "-32700"),
            ("[1,2]", "-32600"),
            ("{\"id\":1,\"jsonrpc\":\"2.0\",\"method\":\"irn_publish\",\"params\":{\"topic\":\"zz\",\"message\":\"m\",\"ttl\":300}}", "-32602"),
            ($"{{\"id\":2,\"jsonrpc\":\"2.0\",\"method\":\"irn_publish\",\"params\":{{\"topic\":\"{NewTopic()}\",\"message\":\"m\",\"ttl\":5}}}}", "-32602"),
            ($"{{\"id\":3,\"jsonrpc\":\"2.0\",\"method\":\"irn_publish\",\"params\":{{\"topic\":\"{NewTopic()}\",\"message\":7,\"ttl\":300}}}}", "-32602"),
            ("{\"id\":4,\"jsonrpc\":\"2.0\",\"method\":\"irn_subscribe\"}", "-32602"),
        };
        // All cases share one socket, so each answer also shows that the connection outlived the
        // bad request before it.
        foreach (var (request, code) in cases)
        {
            await socket.SendAsync(request);
            Assert.Contains($"\"code\":{code}", await socket.ReceiveAsync(), StringComparison.Ordinal);
        }

        Assert.Equal(WebSocketState.Open, socket.State);
    }

    [Fact]
    public async Task PerConnectionLimitsHoldSubscriptionsRateAndFrameSize()
    {
        // Each limit is tried on a connection of its own, so the requests spent on one do not
        // count against the next.
        await using var relay = await WalletRelayServer.StartAsync(configure: o =>
        {
            o.MaxSubscriptionsPerConnection = 2;
            o.RequestBurst = 5;
            o.RequestsPerSecond = 1;
            o.MaxFrameBytes = 1024;
        });

        await using var subscriber = await RawRelaySocket.ConnectAsync(relay.Url);
        // Three requests stay below the burst of 5, so the third can be refused only for the limit
        // of two subscriptions.
        for (var i = 0; i < 3; i++)
        {
            await subscriber.SendAsync($"{{\"id\":{i + 1},\"jsonrpc\":\"2.0\",\"method\":\"irn_subscribe\",\"params\":{{\"topic\":\"{NewTopic()}\"}}}}");
            var answer = await subscriber.ReceiveAsync();
            Assert.Contains(i < 2 ? "\"result\"" : "Too many subscriptions", answer, StringComparison.Ordinal);
        }

        await using var chatty = await RawRelaySocket.ConnectAsync(relay.Url);
        var limited = 0;
        for (var i = 0; i < 8; i++)
        {
            await chatty.SendAsync($"{{\"id\":{i + 1},\"jsonrpc\":\"2.0\",\"method\":\"irn_unsubscribe\",\"params\":{{\"topic\":\"{NewTopic()}\",\"id\":\"x\"}}}}");
            limited += (await chatty.ReceiveAsync())!.Contains("Too many requests", StringComparison.Ordinal) ? 1 : 0;
        }

        // Eight requests against a burst of 5 leave 3 refused. At one request per second, a slower
        // run may earn one more, which leaves 2.
        Assert.InRange(limited, 2, 3);

        await using var big = await RawRelaySocket.ConnectAsync(relay.Url);
        await big.SendAsync($"{{\"id\":1,\"jsonrpc\":\"2.0\",\"method\":\"irn_publish\",\"params\":{{\"topic\":\"{NewTopic()}\",\"message\":\"{new string('a', 4000)}\",\"ttl\":300}}}}");
        // The message alone has 4000 characters against a frame limit of 1024. Unlike a malformed
        // request, it gets no error answer: the receive yields null.
        Assert.Null(await big.ReceiveAsync());
    }

    [Theory]
    [MemberData(nameof(RedisFixture.Stores), MemberType = typeof(RedisFixture))]
    public async Task SessionCallsOfCurrentSdksSubscribeTheSenderAndPublishForIt(RelayStoreKind store)
    {
        await using var relay = await redis.StartRelayAsync(store);
        await using var app = await RawRelaySocket.ConnectAsync(relay.Url);
        await using var wallet = await RawRelaySocket.ConnectAsync(relay.Url);
        var pairing = NewTopic();
        var session = NewTopic();

        await app.SendAsync($"{{\"id\":11,\"jsonrpc\":\"2.0\",\"method\":\"wc_proposeSession\",\"params\":{{\"pairingTopic\":\"{pairing}\",\"sessionProposal\":\"P\",\"attestation\":\"\"}}}}");
        // The app never sends irn_subscribe for the pairing topic; the proposal call alone has to
        // put it there and publish "P" with tag 1100.
        Assert.Equal("{\"id\":11,\"jsonrpc\":\"2.0\",\"result\":true}", await app.ReceiveAsync());

        await wallet.SendAsync($"{{\"id\":12,\"jsonrpc\":\"2.0\",\"method\":\"irn_subscribe\",\"params\":{{\"topic\":\"{pairing}\"}}}}");
        // The answer to a subscribe comes before the messages kept on the topic, so the two reads
        // must stay in this order.
        Assert.Contains("\"id\":12", await wallet.ReceiveAsync(), StringComparison.Ordinal);
        var proposal = JsonNode.Parse((await wallet.ReceiveAsync())!)!;
        Assert.Equal("irn_subscription", proposal["method"]!.GetValue<string>());
        Assert.Equal("P", proposal["params"]!["data"]!["message"]!.GetValue<string>());
        Assert.Equal(1100, proposal["params"]!["data"]!["tag"]!.GetValue<int>());

        // a topic joined again hands over what it keeps again
        await wallet.CallAsync("irn_unsubscribe", new JsonObject { ["topic"] = pairing, ["id"] = string.Empty });
        await wallet.SubscribeAsync(pairing);
        Assert.Equal("P", await wallet.NextMessageAsync());

        // One call publishes two messages: "R" on the pairing topic with tag 1101 and "S" on the
        // session topic with tag 1102.
        await wallet.SendAsync($"{{\"id\":13,\"jsonrpc\":\"2.0\",\"method\":\"wc_approveSession\",\"params\":{{\"pairingTopic\":\"{pairing}\",\"sessionTopic\":\"{session}\",\"sessionProposalResponse\":\"R\",\"sessionSettlementRequest\":\"S\",\"correlationId\":1}}}}");
        Assert.Equal("{\"id\":13,\"jsonrpc\":\"2.0\",\"result\":true}", await wallet.ReceiveAsync());

        // the app is on the pairing topic already and gets the answer; the settlement waits on the session topic
        var response = JsonNode.Parse((await app.ReceiveAsync())!)!;
        Assert.Equal("R", response["params"]!["data"]!["message"]!.GetValue<string>());
        Assert.Equal(1101, response["params"]!["data"]!["tag"]!.GetValue<int>());
        await app.SendAsync($"{{\"id\":14,\"jsonrpc\":\"2.0\",\"method\":\"irn_subscribe\",\"params\":{{\"topic\":\"{session}\"}}}}");
        Assert.Contains("\"id\":14", await app.ReceiveAsync(), StringComparison.Ordinal);
        var settle = JsonNode.Parse((await app.ReceiveAsync())!)!;
        Assert.Equal("S", settle["params"]!["data"]!["message"]!.GetValue<string>());
        Assert.Equal(1102, settle["params"]!["data"]!["tag"]!.GetValue<int>());

        // and the wallet is on the session topic: the app's acknowledgement reaches it
        await app.SendAsync($"{{\"id\":15,\"jsonrpc\":\"2.0\",\"method\":\"irn_publish\",\"params\":{{\"topic\":\"{session}\",\"message\":\"A\",\"ttl\":300,\"tag\":1103}}}}");
        Assert.Contains("\"id\":15", await app.ReceiveAsync(), StringComparison.Ordinal);
        // This is the wallet's first frame since the answer to its approval, so it also shows that
        // neither "R" nor "S" was echoed to it.
        Assert.Contains("\"message\":\"A\"", await wallet.ReceiveAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Spoken over bare TCP because a WebSocket client handles pings internally and would not show
    /// them to the test.
    /// </summary>
    [Fact]
    public async Task TheRelayPingsAnIdleSocketWellWithinClientsSilenceLimit()
    {
        await using var relay = await WalletRelayServer.StartAsync(configure: o => o.PingInterval = TimeSpan.FromSeconds(1));
        var uri = new Uri(relay.Url);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, uri.Port);
        var stream = tcp.GetStream();
        var token = RelayAuth.CreateToken(RelayAuth.NewSeed(), relay.Url, "ab", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        var request = $"GET {uri.AbsolutePath}?auth={token} HTTP/1.1\r\nHost: 127.0.0.1:{uri.Port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
            "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));

        // One limit of ten seconds covers both the handshake and the wait for the ping.
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var buffer = new byte[4096];
        var text = new StringBuilder();
        // The answer may come in several pieces, so reading goes on until the blank line that ends
        // the HTTP headers.
        while (!text.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer, cancel.Token);
            text.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }

        Assert.StartsWith("HTTP/1.1 101", text.ToString(), StringComparison.Ordinal);
        var started = DateTime.UtcNow;
        var header = new byte[2];
        // Two bytes are the shortest frame header. The test sends nothing after the handshake, so
        // this frame comes from the relay's own timer.
        await stream.ReadExactlyAsync(header, cancel.Token);
        Assert.Equal(0x89, header[0]); // final frame, opcode ping
        // Five seconds against an interval of one leave room for a slow machine.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
    }
}
