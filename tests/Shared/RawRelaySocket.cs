using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using WalletConnect.Protocol;

namespace TestSupport;

/// <summary>
/// A bare WebSocket to the relay that sends and reads JSON text exactly as written. It may connect from another
/// loopback address (127.0.0.2, ...), so one machine plays several clients' addresses.
/// </summary>
internal sealed class RawRelaySocket : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new() { Options = { CollectHttpResponseDetails = true } };
    private readonly byte[] _buffer = new byte[1 << 20];
    private HttpMessageInvoker? _invoker;
    private long _nextId;

    /// <summary>
    /// Connects with a fresh relay token for <paramref name="relayUrl"/> (or the given one), from <paramref name="from"/>
    /// when set; <paramref name="receiveBuffer"/> shrinks the socket's kernel buffer (a peer that stops reading fills it soon).
    /// </summary>
    public static async Task<RawRelaySocket> ConnectAsync(string relayUrl, byte[]? seed = null, IPAddress? from = null, string? token = null, int? receiveBuffer = null)
    {
        var raw = new RawRelaySocket();
        try
        {
            await raw.OpenAsync(relayUrl, seed, from, token, receiveBuffer);
        }
        catch
        {
            await raw.DisposeAsync();
            throw;
        }

        return raw;
    }

    /// <summary>The status the relay answered a refused upgrade with (401, 429, ...), or null when the socket opened.</summary>
    public static async Task<HttpStatusCode?> RefusalAsync(string relayUrl, byte[]? seed = null, IPAddress? from = null, string? token = null)
    {
        await using var raw = new RawRelaySocket();
        try
        {
            await raw.OpenAsync(relayUrl, seed, from, token, receiveBuffer: null);
            return null;
        }
        catch (WebSocketException)
        {
            return raw._socket.HttpStatusCode;
        }
    }

    private async Task OpenAsync(string relayUrl, byte[]? seed, IPAddress? from, string? token, int? receiveBuffer)
    {
        token ??= RelayAuth.CreateToken(seed ?? RelayAuth.NewSeed(), relayUrl, "ab", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        var uri = new Uri($"{relayUrl}{(relayUrl.Contains('?', StringComparison.Ordinal) ? '&' : '?')}auth={token}");
        if (from is null && receiveBuffer is null)
        {
            await _socket.ConnectAsync(uri, CancellationToken.None);
            return;
        }

        // The invoker lives as long as the socket: the upgraded connection is its stream.
        _invoker = new HttpMessageInvoker(new SocketsHttpHandler { ConnectCallback = (context, cancel) => ConnectFromAsync(from ?? IPAddress.Loopback, receiveBuffer, context.DnsEndPoint, cancel) });
        await _socket.ConnectAsync(uri, _invoker, CancellationToken.None);
    }

    /// <summary>Messages the relay delivered (irn_subscription requests) while a call waited for its answer.</summary>
    public Queue<JsonNode> Deliveries { get; } = new();

    /// <summary>Sends a request and returns its answer (a result or an error); deliveries that come first are queued.</summary>
    public async Task<JsonNode> CallAsync(string method, JsonObject parameters)
    {
        var id = Interlocked.Increment(ref _nextId);
        await SendAsync(new JsonObject { ["id"] = id, ["jsonrpc"] = "2.0", ["method"] = method, ["params"] = parameters }.ToJsonString());
        while (true)
        {
            var frame = JsonNode.Parse(await ReceiveAsync() ?? throw new WebSocketException("the relay closed the socket"))!;
            if (frame["method"] is not null)
            {
                Deliveries.Enqueue(frame);
            }
            else if (frame["id"]?.ToJsonString() == id.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                return frame;
            }
        }
    }

    /// <summary>Publishes; null when the relay took the message, else its refusal.</summary>
    public async Task<string?> PublishAsync(string topic, string message, long ttl = 300, int tag = 1108)
    {
        var answer = await CallAsync("irn_publish", new JsonObject { ["topic"] = topic, ["message"] = message, ["ttl"] = ttl, ["tag"] = tag });
        return answer["error"]?["message"]?.GetValue<string>();
    }

    public Task<JsonNode> SubscribeAsync(string topic) => CallAsync("irn_subscribe", new JsonObject { ["topic"] = topic });

    /// <summary>The next delivered message's text (queued, or read now), or null when the relay closed the socket.</summary>
    public async Task<string?> NextMessageAsync(TimeSpan? timeout = null)
    {
        while (true)
        {
            if (Deliveries.TryDequeue(out var queued))
            {
                return queued["params"]!["data"]!["message"]!.GetValue<string>();
            }

            if (await ReceiveAsync(timeout) is not { } frame)
            {
                return null;
            }

            var node = JsonNode.Parse(frame)!;
            if (node["method"]?.GetValue<string>() == "irn_subscription")
            {
                Deliveries.Enqueue(node);
            }
        }
    }

    public Task SendAsync(string json) => _socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>The next text frame, or null when the relay closed the socket.</summary>
    public async Task<string?> ReceiveAsync(TimeSpan? timeout = null)
    {
        using var cancel = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(10));
        var count = 0;
        ValueWebSocketReceiveResult result;
        try
        {
            do
            {
                result = await _socket.ReceiveAsync(_buffer.AsMemory(count), cancel.Token);
                count += result.Count;
            }
            while (!result.EndOfMessage);
        }
        catch (WebSocketException) when (_socket.State is WebSocketState.Aborted or WebSocketState.Closed)
        {
            return null;
        }

        return result.MessageType == WebSocketMessageType.Close ? null : Encoding.UTF8.GetString(_buffer, 0, count);
    }

    public WebSocketState State => _socket.State;

    public ValueTask DisposeAsync()
    {
        _socket.Abort();
        _socket.Dispose();
        _invoker?.Dispose();
        return ValueTask.CompletedTask;
    }

    private static async ValueTask<Stream> ConnectFromAsync(IPAddress from, int? receiveBuffer, DnsEndPoint to, CancellationToken cancel)
    {
        var socket = new Socket(from.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            if (receiveBuffer is { } bytes)
            {
                socket.ReceiveBufferSize = bytes;
            }

            socket.Bind(new IPEndPoint(from, 0));
            await socket.ConnectAsync(to, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
