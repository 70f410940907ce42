using System.Buffers;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using WalletConnect.Protocol;

namespace WalletConnect.Relay;

/// <summary>
/// A client's link to the relay over WebSocket: publish, subscribe and unsubscribe, delivered messages
/// (acknowledged and passed on once each), and a connection that comes back by itself with the same
/// identity and its subscriptions after the socket or the relay went away. Thread-safe; events are raised
/// on the receiving thread.
/// </summary>
public sealed class RelayClient : IAsyncDisposable
{
    private const int SeenLimit = 2048;

    private readonly RelayClientOptions _options;
    private readonly ConcurrentDictionary<long, TaskCompletionSource<JsonRpcMessage>> _pending = new();
    private readonly ConcurrentDictionary<string, byte> _topics = new(StringComparer.Ordinal);
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly Queue<string> _seenOrder = new();
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private readonly CancellationTokenSource _stopping = new();
    private TaskCompletionSource _connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private ClientWebSocket? _socket;
    private Task? _supervisor;

    public RelayClient(RelayClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        ClientId = RelayAuth.DidKeyOf(RelayAuth.PublicKeyOfSeed(options.AuthSeed));
    }

    /// <summary>This client's did:key on the relay.</summary>
    public string ClientId { get; }

    public bool IsConnected => _socket?.State == WebSocketState.Open && _connected.Task.IsCompletedSuccessfully;

    /// <summary>A message arrived on a subscribed topic (each distinct message once).</summary>
    public event Action<RelayMessage>? MessageReceived;

    /// <summary>The socket opened (true) or was lost (false).</summary>
    public event Action<bool>? ConnectionChanged;

    /// <summary>Starts connecting (and reconnecting for as long as the client lives); completes when first connected.</summary>
    public Task ConnectAsync(CancellationToken cancellationToken = default)
    {
        _supervisor ??= Task.Run(() => SuperviseAsync(_stopping.Token));
        return _connected.Task.WaitAsync(cancellationToken);
    }

    /// <summary>The relay URL with the token and project id as the relay reads them.</summary>
    public Uri ConnectionUri()
    {
        var now = _options.TimeProvider.GetUtcNow().ToUnixTimeSeconds();
        var audience = _options.RelayUrl;
        var token = RelayAuth.CreateToken(_options.AuthSeed, audience, Hex.Encode(RandomNumberGenerator.GetBytes(32)), now);
        var separator = _options.RelayUrl.Contains('?', StringComparison.Ordinal) ? "&" : "?";
        var url = $"{_options.RelayUrl}{separator}auth={Uri.EscapeDataString(token)}";
        if (!string.IsNullOrEmpty(_options.ProjectId))
        {
            url += $"&projectId={Uri.EscapeDataString(_options.ProjectId)}";
        }

        return new Uri(url);
    }

    public async Task PublishAsync(string topic, string message, long ttlSeconds, int tag, bool prompt = false, CancellationToken cancellationToken = default)
    {
        var parameters = new JsonObject { ["topic"] = topic, ["message"] = message, ["ttl"] = ttlSeconds, ["tag"] = tag };
        if (prompt)
        {
            parameters["prompt"] = true;
        }

        await CallAsync("irn_publish", parameters, cancellationToken);
    }

    /// <summary>Subscribes, and keeps the subscription across reconnections; returns the relay's subscription id.</summary>
    public async Task<string> SubscribeAsync(string topic, CancellationToken cancellationToken = default)
    {
        _topics[topic] = 0;
        var result = await CallAsync("irn_subscribe", new JsonObject { ["topic"] = topic }, cancellationToken);
        return result?.GetValue<string>() ?? string.Empty;
    }

    public async Task UnsubscribeAsync(string topic, CancellationToken cancellationToken = default)
    {
        _topics.TryRemove(topic, out _);
        if (IsConnected)
        {
            await CallAsync("irn_unsubscribe", new JsonObject { ["topic"] = topic, ["id"] = string.Empty }, cancellationToken);
        }
    }

    /// <summary>Records the topic to be joined on every (re)connection without a request now (a relay call joined it already).</summary>
    public void Remember(string topic) => _topics[topic] = 0;

    /// <summary>Sends a request to the relay and returns its result; throws <see cref="RelayException"/> on an error or a timeout.</summary>
    public async Task<JsonNode?> CallAsync(string method, JsonNode parameters, CancellationToken cancellationToken = default)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _stopping.Token);
        timeout.CancelAfter(_options.RequestTimeout);
        try
        {
            await _connected.Task.WaitAsync(timeout.Token);
            var id = JsonRpcIds.Next(_options.TimeProvider.GetUtcNow());
            var waiter = new TaskCompletionSource<JsonRpcMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
            _pending[id] = waiter;
            try
            {
                await SendAsync(JsonRpcMessage.Request(id, method, parameters), timeout.Token);
                var answer = await waiter.Task.WaitAsync(timeout.Token);
                if (answer.Error is { } error)
                {
                    throw new RelayException($"The relay refused {method}: {error.Message} ({error.Code}).");
                }

                return answer.Result;
            }
            finally
            {
                _pending.TryRemove(id, out _);
            }
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new RelayException($"The relay did not answer {method} in time.");
        }
        catch (WebSocketException e)
        {
            throw new RelayException($"The relay connection failed during {method}: {e.Message}");
        }
        catch (ObjectDisposedException)
        {
            // The socket this call was sent on was replaced or closed meanwhile (a reconnection, or the client stopping);
            // the supervisor must not die of it, or the client would never reconnect again.
            throw new RelayException($"The relay connection closed during {method}.");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        _socket?.Abort();
        if (_supervisor is not null)
        {
            try
            {
                await _supervisor;
            }
            catch (OperationCanceledException)
            {
                // Stopped.
            }
        }

        _socket?.Dispose();
        _sendGate.Dispose();
        _stopping.Dispose();
    }

    /// <summary>Drops the socket now (tests use it to stand for a lost network); the client reconnects by itself.</summary>
    public void DropConnection() => _socket?.Abort();

    private async Task SuperviseAsync(CancellationToken stopping)
    {
        var delay = _options.ReconnectDelay;
        while (!stopping.IsCancellationRequested)
        {
            var socket = new ClientWebSocket();
            // Ping frames both ways: the relay pings every 15 s; our own pings find a relay that went silent.
            socket.Options.KeepAliveInterval = _options.KeepAliveInterval;
            socket.Options.KeepAliveTimeout = _options.KeepAliveTimeout;
            try
            {
                using var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(stopping);
                connectTimeout.CancelAfter(_options.RequestTimeout);
                await socket.ConnectAsync(ConnectionUri(), connectTimeout.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException or IOException)
            {
                socket.Dispose();
                if (stopping.IsCancellationRequested)
                {
                    return;
                }

                await Task.Delay(delay, stopping).ContinueWith(_ => { }, TaskScheduler.Default);
                delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, _options.MaxReconnectDelay.Ticks));
                continue;
            }

            delay = _options.ReconnectDelay;
            var previous = _socket;
            _socket = socket;
            previous?.Dispose();
            var reader = ReadLoopAsync(socket, stopping);
            _connected.TrySetResult();
            ConnectionChanged?.Invoke(true);
            await ResubscribeAsync(stopping);
            await reader;

            _connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            foreach (var waiter in _pending.Values)
            {
                waiter.TrySetException(new RelayException("The relay connection was lost."));
            }

            ConnectionChanged?.Invoke(false);
        }
    }

    private async Task ResubscribeAsync(CancellationToken stopping)
    {
        var topics = _topics.Keys.ToArray();
        if (topics.Length == 0)
        {
            return;
        }

        try
        {
            await CallAsync("irn_batchSubscribe", new JsonObject { ["topics"] = new JsonArray([.. topics.Select(t => JsonValue.Create(t))]) }, stopping);
        }
        catch (RelayException)
        {
            // The socket went again; the next connection subscribes anew.
        }
    }

    private async Task SendAsync(string json, CancellationToken token)
    {
        var socket = _socket ?? throw new RelayException("Not connected to the relay.");
        await _sendGate.WaitAsync(token);
        try
        {
            await socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, token);
        }
        finally
        {
            _sendGate.Release();
        }
    }

    private async Task ReadLoopAsync(ClientWebSocket socket, CancellationToken stopping)
    {
        var buffer = new ArrayBufferWriter<byte>(8192);
        try
        {
            while (!stopping.IsCancellationRequested && socket.State == WebSocketState.Open)
            {
                buffer.ResetWrittenCount();
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer.GetMemory(8192), stopping);
                    buffer.Advance(result.Count);
                }
                while (!result.EndOfMessage);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                await HandleAsync(Encoding.UTF8.GetString(buffer.WrittenSpan), stopping);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // Lost: the supervisor reconnects.
        }
        finally
        {
            socket.Abort();
        }
    }

    private async Task HandleAsync(string json, CancellationToken stopping)
    {
        JsonRpcMessage message;
        try
        {
            message = JsonRpcMessage.Parse(json);
        }
        catch (FormatException)
        {
            return;
        }

        if (message.IsResponse)
        {
            if (_pending.TryGetValue(message.Id, out var waiter))
            {
                waiter.TrySetResult(message);
            }

            return;
        }

        if (message.Method != "irn_subscription" || message.Params?["data"] is not JsonObject data)
        {
            return;
        }

        try
        {
            await SendAsync(JsonRpcMessage.Response(message.Id, true), stopping);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or RelayException or ObjectDisposedException)
        {
            return;
        }

        var topic = data["topic"]?.GetValue<string>();
        var body = data["message"]?.GetValue<string>();
        if (topic is null || body is null || !FirstTime(topic, body))
        {
            return;
        }

        var tag = data["tag"] is JsonValue t && t.TryGetValue<int>(out var tagValue) ? tagValue : 0;
        var publishedAt = data["publishedAt"] is JsonValue p && p.TryGetValue<long>(out var at) ? at : 0;
        MessageReceived?.Invoke(new RelayMessage(topic, body, tag, publishedAt));
    }

    private bool FirstTime(string topic, string body)
    {
        var hash = Hex.Encode(SHA256.HashData(Encoding.UTF8.GetBytes(topic + body)));
        lock (_seen)
        {
            if (!_seen.Add(hash))
            {
                return false;
            }

            _seenOrder.Enqueue(hash);
            if (_seenOrder.Count > SeenLimit)
            {
                _seen.Remove(_seenOrder.Dequeue());
            }

            return true;
        }
    }
}
