using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using WalletConnect.Protocol;
using WalletConnect.Relay;

namespace WalletConnect.Sign;

/// <summary>
/// What the app's and the wallet's side of the sign protocol share: the relay link, the key of each
/// topic, requests sealed in type 0 envelopes and matched to their responses by id, and one loop that
/// handles every incoming message in order (so handlers never race each other).
/// </summary>
public abstract class SignPeer : IAsyncDisposable
{
    private readonly Dictionary<string, byte[]> _keys = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<long, TaskCompletionSource<JsonRpcMessage>> _pending = new();
    private readonly Channel<RelayMessage> _inbox = Channel.CreateUnbounded<RelayMessage>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stopping = new();
    private Task? _loop;

    protected SignPeer(string relayUrl, string? projectId, TimeProvider timeProvider)
    {
        RelayUrl = relayUrl;
        ProjectId = projectId;
        Time = timeProvider;
    }

    public string RelayUrl { get; }

    public string? ProjectId { get; }

    protected TimeProvider Time { get; }

    protected object Gate { get; } = new();

    protected RelayClient? Relay { get; private set; }

    /// <summary>True while the socket to the relay is open.</summary>
    public bool IsTransportConnected => Relay?.IsConnected ?? false;

    /// <summary>How long a request waits for the peer's answer (a person reads and decides in between).</summary>
    public TimeSpan PeerTimeout { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>A failure inside the message loop (bad envelope, a peer's nonsense), for the log.</summary>
    public event Action<string>? Problem;

    /// <summary>The socket to the relay opened (true) or was lost (false); the client reconnects by itself.</summary>
    public event Action<bool>? TransportChanged;

    /// <summary>Connects to the relay with the given identity and joins the topics; returns once the socket is open.</summary>
    protected async Task StartRelayAsync(byte[] seed, IEnumerable<string> topics, CancellationToken cancellationToken)
    {
        Relay = new RelayClient(new RelayClientOptions { RelayUrl = RelayUrl, ProjectId = ProjectId, AuthSeed = seed, TimeProvider = Time });
        Relay.MessageReceived += m => _inbox.Writer.TryWrite(m);
        Relay.ConnectionChanged += up => TransportChanged?.Invoke(up);
        foreach (var topic in topics)
        {
            Relay.Remember(topic);
        }

        _loop = Task.Run(() => LoopAsync(_stopping.Token), CancellationToken.None);
        await Relay.ConnectAsync(cancellationToken);
    }

    protected void SetKey(string topic, byte[] symKey)
    {
        lock (Gate)
        {
            _keys[topic] = symKey;
        }
    }

    protected void DropKey(string topic)
    {
        lock (Gate)
        {
            _keys.Remove(topic);
        }
    }

    protected byte[]? KeyOf(string topic)
    {
        lock (Gate)
        {
            return _keys.GetValueOrDefault(topic);
        }
    }

    protected void Report(string problem) => Problem?.Invoke(problem);

    /// <summary>
    /// Sends a request on the topic and waits for the peer's response (an error response comes back as is).
    /// <paramref name="delivered"/> runs once the relay has taken the request: from then on the wait is the peer's
    /// (a person reading and deciding), no longer the network's.
    /// </summary>
    protected async Task<JsonRpcMessage> RequestAsync(string topic, SignMethod method, JsonNode parameters, CancellationToken cancellationToken, TimeSpan? timeout = null, bool prompt = false, Action? delivered = null)
    {
        var id = JsonRpcIds.NextPayload(Time.GetUtcNow());
        var waiter = new TaskCompletionSource<JsonRpcMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pending[id] = waiter;
        try
        {
            await PublishAsync(topic, JsonRpcMessage.Request(id, method.Name, parameters), method.RequestTtl, method.RequestTag, prompt, cancellationToken);
            delivered?.Invoke();
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _stopping.Token);
            limit.CancelAfter(timeout ?? PeerTimeout);
            try
            {
                return await waiter.Task.WaitAsync(limit.Token);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                throw new WalletRequestException(0, $"The peer did not answer {method.Name} in time.", timedOut: true);
            }
        }
        finally
        {
            _pending.TryRemove(id, out _);
        }
    }

    /// <summary>Sends a request without waiting for the answer (a delete that need not be acknowledged).</summary>
    protected Task NotifyAsync(string topic, SignMethod method, JsonNode parameters, CancellationToken cancellationToken) =>
        PublishAsync(topic, JsonRpcMessage.Request(JsonRpcIds.NextPayload(Time.GetUtcNow()), method.Name, parameters), method.RequestTtl, method.RequestTag, false, cancellationToken);

    protected Task RespondAsync(string topic, long id, JsonNode? result, SignMethod method, CancellationToken cancellationToken = default) =>
        PublishAsync(topic, JsonRpcMessage.Response(id, result), method.ResponseTtl, method.ResponseTag, false, cancellationToken);

    protected Task RespondErrorAsync(string topic, long id, long code, string message, long ttl, int tag, CancellationToken cancellationToken = default) =>
        PublishAsync(topic, JsonRpcMessage.ErrorResponse(id, code, message), ttl, tag, false, cancellationToken);

    protected async Task PublishAsync(string topic, string json, long ttl, int tag, bool prompt, CancellationToken cancellationToken)
    {
        var key = KeyOf(topic) ?? throw new WalletRequestException(0, "No key for that topic: the session is gone.");
        var relay = Relay ?? throw new InvalidOperationException("Start the client first.");
        await relay.PublishAsync(topic, WcCrypto.Seal(key, json), ttl, tag, prompt, cancellationToken);
    }

    /// <summary>Seals a message for the topic without sending it (for the relay's one-call session methods).</summary>
    protected string SealFor(string topic, string json) => WcCrypto.Seal(KeyOf(topic) ?? throw new InvalidOperationException("No key for the topic."), json);

    /// <summary>A request of the peer arrived on one of our topics.</summary>
    protected abstract Task OnRequestAsync(string topic, JsonRpcMessage request);

    /// <summary>A response that no waiting request claimed (a proposal answered while the app was away, say).</summary>
    protected virtual Task OnUnclaimedResponseAsync(string topic, JsonRpcMessage response) => Task.CompletedTask;

    public virtual async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        _inbox.Writer.TryComplete();
        if (_loop is not null)
        {
            await _loop.ContinueWith(_ => { }, TaskScheduler.Default);
        }

        if (Relay is not null)
        {
            await Relay.DisposeAsync();
        }

        _stopping.Dispose();
        GC.SuppressFinalize(this);
    }

    private async Task LoopAsync(CancellationToken stopping)
    {
        await foreach (var message in _inbox.Reader.ReadAllAsync(stopping))
        {
            try
            {
                await HandleAsync(message);
            }
            catch (Exception e) when (e is FormatException or CryptographicException or InvalidOperationException or WalletRequestException or RelayException or KeyNotFoundException or ArgumentException)
            {
                Report($"A message on {message.Topic[..8]}… was dropped: {e.Message}");
            }
        }
    }

    private async Task HandleAsync(RelayMessage message)
    {
        var key = KeyOf(message.Topic);
        if (key is null)
        {
            return;
        }

        var envelope = WcCrypto.Decode(message.Message);
        if (envelope.Type != WcCrypto.Type0)
        {
            Report("An envelope of a type this client does not take was dropped.");
            return;
        }

        var rpc = JsonRpcMessage.Parse(WcCrypto.Open(key, envelope));
        if (rpc.IsResponse)
        {
            if (_pending.TryGetValue(rpc.Id, out var waiter))
            {
                waiter.TrySetResult(rpc);
            }
            else
            {
                await OnUnclaimedResponseAsync(message.Topic, rpc);
            }

            return;
        }

        await OnRequestAsync(message.Topic, rpc);
    }
}
