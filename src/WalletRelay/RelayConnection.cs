using System.Buffers;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Logging;
using WalletConnect.Protocol;

namespace WalletRelay;

/// <summary>
/// One client's WebSocket: reads its JSON-RPC requests one after another, answers each with its id exactly as it came
/// (the SDKs send 19-digit numbers that a double would round), and sends it the messages of its topics through one
/// byte-bounded outbox and one writer. A peer that lets the outbox fill is closed, so it either gets every message
/// or learns that it must come back for them.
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

    // Whether the connection is closed, and why (_closed).
    private const int Open = 0;
    private const int NotReading = 1;
    private const int Ended = 2;

    private readonly WebSocket _socket;
    private readonly RelayHub _hub;
    private readonly WalletRelayOptions _options;
    private readonly ILogger _log;
    private readonly RelayOutbox _outbox;
    private readonly Dictionary<string, (string Id, long Generation)> _subscriptions = new(StringComparer.Ordinal);
    private readonly RelayDelivered _delivered;
    private readonly Lock _gate = new();
    private readonly TokenBucketRateLimiter _limiter;
    private readonly CancellationTokenSource _closing = new();
    private int _closed;
    private long _generation;

    public RelayConnection(WebSocket socket, RelayHub hub, string clientId, string address, ILogger log)
    {
        _socket = socket;
        _hub = hub;
        _options = hub.Options;
        _log = log;
        ClientId = clientId;
        Address = address;
        Quota = new RelayLedger(_options.ConnectionQuota);
        _delivered = new RelayDelivered(Math.Max(1024, _options.MaxMessagesPerTopic * 4));
        _outbox = new RelayOutbox(_options.MaxQueuedBytesPerConnection);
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

    /// <summary>The address the connection came from, as the relay's quotas count it.</summary>
    public string Address { get; }

    /// <summary>What the messages this connection published may still hold while they are kept (used by its own requests only).</summary>
    public RelayLedger Quota { get; }

    public async Task RunAsync(CancellationToken stopping)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stopping, _closing.Token);
        var writer = WriteLoopAsync(linked.Token);
        try
        {
            await ReadLoopAsync(linked.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The peer went away, the server is stopping, or the connection was closed for not reading.
        }
        finally
        {
            string[] topics;
            lock (_gate)
            {
                topics = [.. _subscriptions.Keys];
                _subscriptions.Clear();
            }

            _hub.Unsubscribe(this, topics);

            // Closed for good: what other connections still hand it is dropped quietly, with nobody left to read it.
            Interlocked.CompareExchange(ref _closed, Ended, Open);
            _outbox.Close();
            await _closing.CancelAsync();
            await writer;
        }
    }

    /// <summary>Queues an irn_subscription of a live message on a topic the client is subscribed to, once per message.</summary>
    public void Deliver(RelayStoredMessage message)
    {
        if (Frame(message) is { } frame)
        {
            Send(frame);
        }
    }

    /// <summary>Queues a kept message for a subscription the client just made, at the pace the client reads.</summary>
    public async Task DeliverKeptAsync(RelayStoredMessage message)
    {
        if (Frame(message) is { } frame && !await _outbox.AddAsync(frame, _closing.Token))
        {
            throw new OperationCanceledException("the connection is closing");
        }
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

    private void Send(string json) => Send(Encoding.UTF8.GetBytes(json));

    private void Send(byte[] frame)
    {
        if (Volatile.Read(ref _closed) != Open || _outbox.TryAdd(frame))
        {
            return;
        }

        if (Interlocked.CompareExchange(ref _closed, NotReading, Open) == Open)
        {
            _log.LogWarning(
                "Relay client {Client} from {Address} does not read its messages ({Bytes} bytes wait to go out); it is disconnected and gets what it missed when it comes back.",
                ClientId,
                Address,
                _outbox.Bytes);
            _outbox.Close();

            // The sender may be another connection's request: the close runs beside it, not inside it.
            _ = _closing.CancelAsync();
        }
    }

    /// <summary>The irn_subscription frame of a message for this client, or null when it is not subscribed to the topic or has it already.</summary>
    private byte[]? Frame(RelayStoredMessage message)
    {
        (string Id, long Generation) subscription;
        lock (_gate)
        {
            // Once per subscription: a topic joined again gets its kept messages again.
            if (!_subscriptions.TryGetValue(message.Topic, out subscription) || !_delivered.Add(subscription.Generation, message.Hash))
            {
                return null;
            }
        }

        return JsonSerializer.SerializeToUtf8Bytes(new JsonObject
        {
            ["id"] = JsonRpcIds.Next(_options.TimeProvider.GetUtcNow()),
            ["jsonrpc"] = "2.0",
            ["method"] = "irn_subscription",
            ["params"] = new JsonObject
            {
                ["id"] = subscription.Id,
                ["data"] = new JsonObject { ["topic"] = message.Topic, ["message"] = message.Message, ["publishedAt"] = message.PublishedAt, ["tag"] = message.Tag },
            },
        });
    }

    private async Task WriteLoopAsync(CancellationToken token)
    {
        try
        {
            await foreach (var frame in _outbox.ReadAllAsync(token))
            {
                await _socket.SendAsync(frame, WebSocketMessageType.Text, true, token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // Closing.
        }

        if (_socket.State == WebSocketState.Open)
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            try
            {
                var status = Volatile.Read(ref _closed) == NotReading ? WebSocketCloseStatus.PolicyViolation : WebSocketCloseStatus.NormalClosure;
                await _socket.CloseAsync(status, status == WebSocketCloseStatus.NormalClosure ? "bye" : "messages not read", timeout.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
            {
                // Nothing more to say to a peer that is gone or does not read.
            }
        }
    }

    private async Task ReadLoopAsync(CancellationToken token)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        while (!token.IsCancellationRequested)
        {
            buffer.ResetWrittenCount();
            ValueWebSocketReceiveResult result;
            do
            {
                result = await _socket.ReceiveAsync(buffer.GetMemory(4096), token);
                buffer.Advance(result.Count);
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

            await HandleAsync(buffer.WrittenMemory);
        }
    }

    private async Task HandleAsync(ReadOnlyMemory<byte> frame)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(frame);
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

            using var lease = _limiter.AttemptAcquire();
            if (!lease.IsAcquired)
            {
                Send(Error(id, LimitReached, "Too many requests"));
                return;
            }

            var parameters = root.TryGetProperty("params", out var p) ? p : default;
            string answer;
            try
            {
                answer = await DispatchAsync(id, methodElement.GetString()!, parameters);
            }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException)
            {
                answer = Error(id, InvalidParams, "Invalid params");
            }
            catch (RelayStoreException e)
            {
                _log.LogWarning("Relay client {Client}'s {Method} failed: {Reason}", ClientId, methodElement.GetString(), e.Message);
                answer = Error(id, LimitReached, "the relay cannot keep messages now; try again");
            }

            if (answer.Length > 0)
            {
                Send(answer);
            }
        }
    }

    private async Task<string> DispatchAsync(string id, string method, JsonElement parameters)
    {
        switch (method)
        {
            case "irn_publish":
                {
                    var topic = Topic(parameters, "topic");
                    var message = RelayPayload.Of(parameters.GetProperty("message"));
                    var ttl = parameters.GetProperty("ttl").GetInt64();
                    var tag = parameters.TryGetProperty("tag", out var t) && t.ValueKind == JsonValueKind.Number ? t.GetInt32() : 0;
                    if (ttl < _options.MinTtlSeconds || ttl > _options.MaxTtlSeconds)
                    {
                        return Error(id, InvalidParams, $"ttl must be between {_options.MinTtlSeconds} and {_options.MaxTtlSeconds} seconds");
                    }

                    return PublishResult(id, await _hub.PublishAsync(this, topic, message, ttl, tag));
                }

            case "irn_subscribe":
                return await SubscribeAsync(id, [Topic(parameters, "topic")], single: true);

            case "irn_batchSubscribe":
                return await SubscribeAsync(id, [.. parameters.GetProperty("topics").EnumerateArray().Select(TopicValue)], single: false);

            case "irn_unsubscribe":
                Unsubscribe([Topic(parameters, "topic")]);
                return Result(id, "true");

            case "irn_batchUnsubscribe":
                Unsubscribe([.. parameters.GetProperty("subscriptions").EnumerateArray().Select(s => Topic(s, "topic"))]);
                return Result(id, "true");

            case "irn_batchFetchMessages":
                {
                    var topics = parameters.GetProperty("topics").EnumerateArray().Select(TopicValue).ToArray();
                    var messages = await _hub.FetchAsync(this, topics);
                    return Result(id, new JsonObject { ["messages"] = messages, ["hasMore"] = false }.ToJsonString());
                }

            case "wc_proposeSession":
                {
                    // The app's proposal in one call: the app joins its pairing topic and the proposal is kept there
                    // for the wallet (joined first, so the topic counts as subscribed and the proposal is kept in full).
                    var pairingTopic = Topic(parameters, "pairingTopic");
                    var proposal = RelayPayload.Of(parameters.GetProperty("sessionProposal"));
                    if (!await JoinAsync([pairingTopic]))
                    {
                        return Error(id, LimitReached, "Too many subscriptions");
                    }

                    return PublishResult(id, await _hub.PublishAsync(this, pairingTopic, proposal, SignMethods.FiveMinutes, SignMethods.SessionPropose.RequestTag));
                }

            case "wc_approveSession":
                {
                    // The wallet's approval in one call: the answer goes to the pairing topic, the wallet joins the
                    // session topic, and the settlement is kept there for the app.
                    var pairingTopic = Topic(parameters, "pairingTopic");
                    var sessionTopic = Topic(parameters, "sessionTopic");
                    var response = RelayPayload.Of(parameters.GetProperty("sessionProposalResponse"));
                    var settlement = RelayPayload.Of(parameters.GetProperty("sessionSettlementRequest"));
                    if (!await JoinAsync([sessionTopic]))
                    {
                        return Error(id, LimitReached, "Too many subscriptions");
                    }

                    var failed = await _hub.PublishAsync(this, pairingTopic, response, SignMethods.FiveMinutes, SignMethods.SessionPropose.ResponseTag)
                        ?? await _hub.PublishAsync(this, sessionTopic, settlement, SignMethods.FiveMinutes, SignMethods.SessionSettle.RequestTag);
                    return PublishResult(id, failed);
                }

            default:
                return Error(id, MethodNotFound, "Method not found");
        }
    }

    private async Task<string> SubscribeAsync(string id, string[] topics, bool single)
    {
        var ids = Record(topics);
        if (ids is null)
        {
            return Error(id, LimitReached, "Too many subscriptions");
        }

        // Answer first, then hand over what was kept, so the client knows the subscription before its messages.
        Send(single ? Result(id, JsonValue.Create(ids[0]).ToJsonString()) : Result(id, new JsonArray([.. ids.Select(i => JsonValue.Create(i))]).ToJsonString()));
        await HandOverAsync(topics);
        return string.Empty;
    }

    /// <summary>Subscribes to the topics for a relay call that answers with its own result; false past the connection's limit.</summary>
    private async Task<bool> JoinAsync(string[] topics)
    {
        if (Record(topics) is null)
        {
            return false;
        }

        await HandOverAsync(topics);
        return true;
    }

    /// <summary>
    /// Joins the recorded topics here and delivers what they keep. When the kept messages cannot be read the
    /// connection is closed: a subscriber that silently missed them would wait for ever, one that comes back gets them.
    /// </summary>
    private async Task HandOverAsync(string[] topics)
    {
        try
        {
            foreach (var topic in topics)
            {
                await _hub.SubscribeAsync(this, topic);
            }
        }
        catch (RelayStoreException e)
        {
            _log.LogWarning("Relay client {Client} is disconnected, its topics' kept messages cannot be read: {Reason}", ClientId, e.Message);
            await _closing.CancelAsync();
        }
    }

    /// <summary>Records the subscriptions and returns their ids; null when they would pass the connection's limit.</summary>
    private List<string>? Record(string[] topics)
    {
        var ids = new List<string>();
        lock (_gate)
        {
            if (_subscriptions.Count + topics.Distinct().Count(t => !_subscriptions.ContainsKey(t)) > _options.MaxSubscriptionsPerConnection)
            {
                return null;
            }

            foreach (var topic in topics)
            {
                if (!_subscriptions.TryGetValue(topic, out var existing))
                {
                    existing = (RelayHub.SubscriptionIdOf(ClientId, topic), ++_generation);
                    _subscriptions[topic] = existing;
                }

                ids.Add(existing.Id);
            }
        }

        return ids;
    }

    private void Unsubscribe(string[] topics)
    {
        lock (_gate)
        {
            foreach (var topic in topics)
            {
                _subscriptions.Remove(topic);
            }
        }

        _hub.Unsubscribe(this, topics);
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

    /// <summary>
    /// Both arguments are inserted unescaped and must already be valid JSON: id 1234567890123456789
    /// with true gives {"id":1234567890123456789,"jsonrpc":"2.0","result":true}.
    /// </summary>
    private static string Result(string id, string resultJson) => $"{{\"id\":{id},\"jsonrpc\":\"2.0\",\"result\":{resultJson}}}";

    private static string Error(string id, long code, string message) =>
        $"{{\"id\":{id},\"jsonrpc\":\"2.0\",\"error\":{{\"code\":{code.ToString(CultureInfo.InvariantCulture)},\"message\":{JsonValue.Create(message).ToJsonString()}}}}}";
}
