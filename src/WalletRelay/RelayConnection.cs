/*
 * Carries one client's WebSocket session. A read loop assembles each message and passes text to
 * Handle, which checks the envelope and the request rate before Dispatch calls the RelayHub; a
 * write loop beside it sends what Send has queued. Hub deliveries can arrive on other connections'
 * threads, so the map from topic to subscription id that they share with the read loop is guarded
 * by _gate. The hub reads that map while holding its own lock, so _gate must be released before
 * calling a hub method that locks. When reading ends, RunAsync leaves the hub, stops the writer
 * and waits for it.
 */
using System.Buffers;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Logging;
using WalletConnect.Protocol;

namespace WalletRelay;

/// <summary>
/// One client's WebSocket: reads its JSON-RPC requests, answers each with its id exactly as it came (the
/// SDKs send 19-digit numbers that a double would round), and sends it the messages of its topics
/// through one bounded queue and one writer.
/// </summary>
internal sealed class RelayConnection : IDisposable
{
    private const long ParseError = -32700;
    private const long InvalidRequest = -32600;
    private const long MethodNotFound = -32601;
    private const long InvalidParams = -32602;
    /// <summary>
    /// Taken from the range JSON-RPC leaves to servers (-32099 to -32000); it answers an exhausted
    /// request rate, a subscription limit and a publish the hub refused.
    /// </summary>
    private const long LimitReached = -32000;

    private readonly WebSocket _socket;
    private readonly RelayHub _hub;
    private readonly WalletRelayOptions _options;
    private readonly ILogger _log;
    private readonly Channel<string> _outbound;
    /// <summary>
    /// Keys are topics as TopicValue returns them, in lowercase, so ordinal comparison is enough.
    /// </summary>
    private readonly Dictionary<string, string> _subscriptions = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly TokenBucketRateLimiter _limiter;
    private readonly CancellationTokenSource _closing = new();

    public RelayConnection(WebSocket socket, RelayHub hub, string clientId, ILogger log)
    {
        _socket = socket;
        _hub = hub;
        _options = hub.Options;
        _log = log;
        ClientId = clientId;
        _outbound = Channel.CreateBounded<string>(new BoundedChannelOptions(_options.MaxQueuedPerConnection) { SingleReader = true, FullMode = BoundedChannelFullMode.DropWrite });
        // The bucket starts full and refills each second: with a burst of 20 and 5 requests per
        // second, 20 pass at once and 5 more after the next refill. QueueLimit 0 makes a request
        // without a token fail immediately instead of waiting.
        _limiter = new TokenBucketRateLimiter(new TokenBucketRateLimiterOptions
        {
            TokenLimit = _options.RequestBurst,
            TokensPerPeriod = _options.RequestsPerSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }

    /// <summary>The client's identity: its token's did:key, or a random id when the relay takes unauthenticated clients.</summary>
    public string ClientId { get; }

    /// <summary>
    /// Called by RelayHub.Publish under the hub's lock, which fixes the lock order as hub first,
    /// then _gate. Returns null for a topic that is not recorded here.
    /// </summary>
    public string? SubscriptionIdFor(string topic)
    {
        lock (_gate)
        {
            return _subscriptions.GetValueOrDefault(topic);
        }
    }

    public async Task RunAsync(CancellationToken stopping)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stopping, _closing.Token);
        // Not awaited yet, so that sending goes on while the read loop waits for the client.
        var writer = WriteLoopAsync(linked.Token);
        try
        {
            await ReadLoopAsync(linked.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The peer went away or the server is stopping.
        }
        finally
        {
            // The topics are copied and cleared under _gate, but the hub is told only after its
            // release; calling it inside could deadlock with a Publish that holds the hub's lock
            // and waits for _gate.
            string[] topics;
            lock (_gate)
            {
                topics = [.. _subscriptions.Keys];
                _subscriptions.Clear();
            }

            _hub.Disconnected(this, topics);
            _outbound.Writer.TryComplete();
            await _closing.CancelAsync();
            // The caller disposes the socket once this method returns, so the writer must be
            // finished with it by then.
            await writer;
        }
    }

    /// <summary>Queues an irn_subscription for the client; a client whose queue is full is too slow and is dropped.</summary>
    public void Deliver(string subscriptionId, RelayStoredMessage message)
    {
        // Runs on the thread of whichever connection published or subscribed, and only queues the
        // text, so a slow socket does not hold up the publisher. The client's acknowledgement has
        // an id but no method, and Handle ignores it.
        var json = new JsonObject
        {
            ["id"] = JsonRpcIds.Next(_options.TimeProvider.GetUtcNow()),
            ["jsonrpc"] = "2.0",
            ["method"] = "irn_subscription",
            ["params"] = new JsonObject
            {
                ["id"] = subscriptionId,
                ["data"] = new JsonObject { ["topic"] = message.Topic, ["message"] = message.Message, ["publishedAt"] = message.PublishedAt, ["tag"] = message.Tag },
            },
        }.ToJsonString();
        Send(json);
    }

    /// <summary>
    /// To be called after RunAsync has returned, since both loops depend on the token of _closing.
    /// The socket stays the caller's to dispose.
    /// </summary>
    public void Dispose()
    {
        _limiter.Dispose();
        _closing.Dispose();
    }

    private void Send(string json)
    {
        if (!_outbound.Writer.TryWrite(json))
        {
            _log.LogWarning("Relay client {Client} does not keep up with its messages; it is disconnected.", ClientId);
            _closing.Cancel();
        }
    }

    private async Task WriteLoopAsync(CancellationToken token)
    {
        try
        {
            await foreach (var json in _outbound.Reader.ReadAllAsync(token))
            {
                await _socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // Closing.
        }

        if (_socket.State == WebSocketState.Open)
        {
            // The token passed in may already be cancelled, so the closing handshake has its own
            // limit; without one, a peer that does not answer would keep RunAsync waiting.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            try
            {
                await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
            {
                // Nothing more to say to a peer that is gone.
            }
        }
    }

    private async Task ReadLoopAsync(CancellationToken token)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        while (!token.IsCancellationRequested)
        {
            // Resets only the count; the memory is reused for the next message, and Handle parses
            // a copy of the frame.
            buffer.ResetWrittenCount();
            ValueWebSocketReceiveResult result;
            do
            {
                result = await _socket.ReceiveAsync(buffer.GetMemory(4096), token);
                buffer.Advance(result.Count);
                // The limit covers the whole message, summed over its receives: at a limit of
                // 10000, three receives of 4000 bytes are refused at the third. A message of
                // exactly the limit passes.
                if (buffer.WrittenCount > _options.MaxFrameBytes)
                {
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message too large", token);
                    return;
                }
            }
            while (!result.EndOfMessage);

            if (result.MessageType == WebSocketMessageType.Close)
            {
                return;
            }

            if (result.MessageType != WebSocketMessageType.Text)
            {
                continue;
            }

            Handle(buffer.WrittenSpan);
        }
    }

    private void Handle(ReadOnlySpan<byte> frame)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(frame.ToArray());
        }
        catch (JsonException)
        {
            Send(Error("null", ParseError, "Parse error"));
            return;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("id", out var idElement) ||
                idElement.ValueKind is not (JsonValueKind.Number or JsonValueKind.String))
            {
                Send(Error("null", InvalidRequest, "Invalid request"));
                return;
            }

            // The id goes back as the very text it came in, so no digit of a 19-digit number is lost.
            var id = idElement.GetRawText();
            if (!root.TryGetProperty("method", out var methodElement))
            {
                // An acknowledgement of a delivered message (or any other response): nothing to answer.
                return;
            }

            if (methodElement.ValueKind != JsonValueKind.String)
            {
                Send(Error(id, InvalidRequest, "Invalid request"));
                return;
            }

            // Responses and malformed frames have returned before this point, so acknowledging
            // deliveries does not use up the client's request allowance.
            using var lease = _limiter.AttemptAcquire();
            if (!lease.IsAcquired)
            {
                Send(Error(id, LimitReached, "Too many requests"));
                return;
            }

            // Missing params become an undefined element; reading a property of it throws
            // InvalidOperationException, which ends as Invalid params. An unknown method still
            // gets Method not found, because that branch reads no parameters.
            var parameters = root.TryGetProperty("params", out var p) ? p : default;
            try
            {
                var answer = Dispatch(id, methodElement.GetString()!, parameters);
                // Subscribe queues its own answer and returns an empty string, so nothing is
                // answered twice.
                if (answer.Length > 0)
                {
                    Send(answer);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException)
            {
                // Reached for a missing property, a value of the wrong JSON kind, or a malformed
                // topic, text or number, such as a ttl of 1.5.
                Send(Error(id, InvalidParams, "Invalid params"));
            }
        }
    }

    private string Dispatch(string id, string method, JsonElement parameters)
    {
        switch (method)
        {
            case "irn_publish":
                {
                    var topic = Topic(parameters, "topic");
                    var message = Text(parameters, "message");
                    var ttl = parameters.GetProperty("ttl").GetInt64();
                    // The tag is optional and falls back to 0 when missing or not a number, but a
                    // number that does not fit an int raises FormatException and is answered with
                    // Invalid params.
                    var tag = parameters.TryGetProperty("tag", out var t) && t.ValueKind == JsonValueKind.Number ? t.GetInt32() : 0;
                    if (ttl < _options.MinTtlSeconds || ttl > _options.MaxTtlSeconds)
                    {
                        return Error(id, InvalidParams, $"ttl must be between {_options.MinTtlSeconds} and {_options.MaxTtlSeconds} seconds");
                    }

                    return PublishResult(id, _hub.Publish(this, topic, message, ttl, tag));
                }

            case "irn_subscribe":
                return Subscribe(id, [Topic(parameters, "topic")], single: true);

            case "irn_batchSubscribe":
                // TopicValue checks the whole array before Join runs, so one malformed topic
                // leaves no subscription recorded.
                return Subscribe(id, [.. parameters.GetProperty("topics").EnumerateArray().Select(TopicValue)], single: false);

            case "irn_unsubscribe":
                Unsubscribe(Topic(parameters, "topic"));
                return Result(id, "true");

            case "irn_batchUnsubscribe":
                foreach (var subscription in parameters.GetProperty("subscriptions").EnumerateArray())
                {
                    Unsubscribe(Topic(subscription, "topic"));
                }

                return Result(id, "true");

            case "irn_batchFetchMessages":
                {
                    var topics = parameters.GetProperty("topics").EnumerateArray().Select(TopicValue).ToArray();
                    var messages = _hub.Fetch(this, topics);
                    return Result(id, new JsonObject { ["messages"] = messages, ["hasMore"] = false }.ToJsonString());
                }

            case "wc_proposeSession":
                {
                    // The app's proposal in one call: the app joins its pairing topic and the proposal is kept there for the wallet.
                    var pairingTopic = Topic(parameters, "pairingTopic");
                    // Read before joining, so that invalid params change nothing.
                    var proposal = Text(parameters, "sessionProposal");
                    var joined = Join([pairingTopic]);
                    if (joined is null)
                    {
                        return Error(id, LimitReached, "Too many subscriptions");
                    }

                    // The app does not get its own proposal back when it subscribes below, because
                    // the hub leaves out messages published under the same ClientId. The
                    // subscription is made even if this publish fails.
                    var failure = _hub.Publish(this, pairingTopic, proposal, SignMethods.FiveMinutes, SignMethods.SessionPropose.RequestTag);
                    Deliver([pairingTopic], joined);
                    return PublishResult(id, failure);
                }

            case "wc_approveSession":
                {
                    // The wallet's approval in one call: the answer goes to the pairing topic, the wallet joins the
                    // session topic, and the settlement is kept there for the app.
                    var pairingTopic = Topic(parameters, "pairingTopic");
                    var sessionTopic = Topic(parameters, "sessionTopic");
                    var response = Text(parameters, "sessionProposalResponse");
                    var settlement = Text(parameters, "sessionSettlementRequest");
                    var joined = Join([sessionTopic]);
                    if (joined is null)
                    {
                        return Error(id, LimitReached, "Too many subscriptions");
                    }

                    // The settlement is published only if the response was accepted: a null from
                    // the first publish lets ?? go on to the second, while a failure text stops
                    // there and becomes the answer.
                    var failed = _hub.Publish(this, pairingTopic, response, SignMethods.FiveMinutes, SignMethods.SessionPropose.ResponseTag)
                        ?? _hub.Publish(this, sessionTopic, settlement, SignMethods.FiveMinutes, SignMethods.SessionSettle.RequestTag);
                    Deliver([sessionTopic], joined);
                    return PublishResult(id, failed);
                }

            default:
                return Error(id, MethodNotFound, "Method not found");
        }
    }

    private string Subscribe(string id, string[] topics, bool single)
    {
        var ids = Join(topics);
        if (ids is null)
        {
            return Error(id, LimitReached, "Too many subscriptions");
        }

        // Answer first, then hand over what was kept, so the client knows the subscription before its messages.
        Send(single ? Result(id, JsonValue.Create(ids[0]).ToJsonString()) : Result(id, new JsonArray([.. ids.Select(i => JsonValue.Create(i))]).ToJsonString()));
        Deliver(topics, ids);
        return string.Empty;
    }

    /// <summary>Records the subscriptions; null when they would pass the connection's limit.</summary>
    private List<string>? Join(string[] topics)
    {
        var ids = new List<string>();
        lock (_gate)
        {
            // Topics already held cost nothing, and the check is all or nothing: at a limit of 5
            // with 4 held, one held topic plus one new makes 5 and passes, while two new ones make
            // 6 and neither is recorded.
            if (_subscriptions.Count + topics.Count(t => !_subscriptions.ContainsKey(t)) > _options.MaxSubscriptionsPerConnection)
            {
                return null;
            }

            foreach (var topic in topics)
            {
                if (!_subscriptions.TryGetValue(topic, out var existing))
                {
                    existing = RelayHub.SubscriptionIdOf(ClientId, topic);
                    _subscriptions[topic] = existing;
                }

                // Added for topics already held too, so ids[i] belongs to topics[i], which Deliver
                // relies on.
                ids.Add(existing);
            }
        }

        return ids;
    }

    /// <summary>
    /// Needs the ids from Join. The hub registers the connection and calls the public Deliver for
    /// each kept message from other clients, so subscribing again to a held topic hands those
    /// messages over again.
    /// </summary>
    private void Deliver(string[] topics, List<string> ids)
    {
        for (var i = 0; i < topics.Length; i++)
        {
            _hub.Subscribe(this, topics[i], ids[i]);
        }
    }

    private void Unsubscribe(string topic)
    {
        lock (_gate)
        {
            _subscriptions.Remove(topic);
        }

        _hub.Unsubscribe(this, topic);
    }

    /// <summary>
    /// The hub returns null also for a message it already keeps, so a repeated publish is answered
    /// with true.
    /// </summary>
    private static string PublishResult(string id, string? failure) =>
        failure is null ? Result(id, "true") : Error(id, LimitReached, failure);

    private static string Topic(JsonElement parameters, string name) => TopicValue(parameters.GetProperty(name));

    private static string TopicValue(JsonElement element)
    {
        var topic = element.GetString() ?? throw new FormatException("no topic");
        // The prefix needs its own test, since 0x followed by 62 digits is also 64 characters
        // long.
        if (topic.Length != 64 || !Hex.IsHex(topic) || topic.StartsWith("0x", StringComparison.Ordinal))
        {
            throw new FormatException("a topic is 64 hexadecimal digits");
        }

        // The hub compares topics ordinally, so without lowercasing, two spellings of one topic
        // would not meet.
        return topic.ToLowerInvariant();
    }

    private static string Text(JsonElement parameters, string name)
    {
        var value = parameters.GetProperty(name);
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatException($"{name} is not a text");
    }

    /// <summary>
    /// Both arguments are inserted unescaped and must already be valid JSON: id 1234567890123456789
    /// with true gives {"id":1234567890123456789,"jsonrpc":"2.0","result":true}.
    /// </summary>
    private static string Result(string id, string resultJson) => $"{{\"id\":{id},\"jsonrpc\":\"2.0\",\"result\":{resultJson}}}";

    private static string Error(string id, long code, string message) =>
        $"{{\"id\":{id},\"jsonrpc\":\"2.0\",\"error\":{{\"code\":{code.ToString(CultureInfo.InvariantCulture)},\"message\":{JsonValue.Create(message).ToJsonString()}}}}}";
}
