/*
 * Lets a test speak to the relay below the level of the client library, so that requests and
 * answers can be checked character by character. ConnectAsync hands out an instance whose
 * handshake is already done, and the test then mixes SendAsync and ReceiveAsync as it needs. One
 * socket serves the instance for its whole life, and disposing drops it without a close handshake.
 */
using System.Net.WebSockets;
using System.Text;
using WalletConnect.Protocol;

namespace WalletConnect.Tests;

/// <summary>A bare WebSocket to the relay that sends and reads JSON text exactly as written.</summary>
internal sealed class RawRelaySocket : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();

    public static async Task<RawRelaySocket> ConnectAsync(string relayUrl, byte[]? seed = null)
    {
        var raw = new RawRelaySocket();
        var token = RelayAuth.CreateToken(seed ?? RelayAuth.NewSeed(), relayUrl, "ab", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        await raw._socket.ConnectAsync(new Uri($"{relayUrl}?auth={token}"), CancellationToken.None);
        return raw;
    }

    public Task SendAsync(string json) => _socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>The next text frame, or null when the relay closed the socket.</summary>
    public async Task<string?> ReceiveAsync(TimeSpan? timeout = null)
    {
        // Running out of time throws, so null stands for a close alone.
        using var cancel = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(10));
        var buffer = new byte[1 << 20];
        var count = 0;
        WebSocketReceiveResult result;
        // A message may arrive in several fragments, so each read lands behind the bytes already
        // held; the whole message has to fit the 1 MiB buffer.
        do
        {
            result = await _socket.ReceiveAsync(new ArraySegment<byte>(buffer, count, buffer.Length - count), cancel.Token);
            count += result.Count;
        }
        while (!result.EndOfMessage);

        return result.MessageType == WebSocketMessageType.Close ? null : Encoding.UTF8.GetString(buffer, 0, count);
    }

    public WebSocketState State => _socket.State;

    public async ValueTask DisposeAsync()
    {
        _socket.Abort();
        _socket.Dispose();
        await Task.CompletedTask;
    }
}
