using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;

namespace Rooms.Security;

/// <summary>
/// A stateless cookie in front of LiteNetLib's connection request, so that an address must show it receives before the
/// server keeps anything for it or sends it more than one small datagram.
/// <para>
/// Server: a connection request (LiteNetLib's packet kind 6) without a valid cookie is dropped before the library
/// sees it (no request, no peer, no handshake slot) and answered with one datagram of <see cref="ReplySize"/> bytes
/// that holds the cookie: a keyed hash of the address, its port and the current half minute, so the server stores
/// nothing per address. A request that carries a valid cookie at its end has it taken off and goes on to the library
/// as usual.
/// </para>
/// <para>
/// Client: the reply's cookie is kept for that server, the last connection request is sent again at once with the
/// cookie, and every later request to that server carries it.
/// </para>
/// </summary>
public sealed class ConnectCookies
{
    /// <summary>The first byte of a cookie reply: a kind LiteNetLib does not have, so no library mistakes it for its own.</summary>
    public const byte ReplyKind = 0xDF;

    public const int CookieSize = 16;

    /// <summary>A cookie reply: its kind, the cookie, the marker.</summary>
    public const int ReplySize = 1 + CookieSize + 1;

    /// <summary>What a cookie adds to a connection request: the cookie and the marker.</summary>
    public const int Trailer = CookieSize + 1;

    private const byte ConnectRequestKind = 6;
    private const byte Marker = 0xC3;
    private const int EpochSeconds = 30;

    private readonly byte[]? _secret;
    private readonly ConcurrentDictionary<IPEndPoint, byte[]> _cookies = new(EndPointComparer.Instance);
    private readonly ConcurrentDictionary<IPEndPoint, byte[]> _lastRequests = new(EndPointComparer.Instance);

    private ConnectCookies(byte[]? secret)
    {
        _secret = secret;
    }

    /// <summary>The server's side, with a fresh secret.</summary>
    public static ConnectCookies ForServer() => new(RandomNumberGenerator.GetBytes(32));

    /// <summary>The client's side.</summary>
    public static ConnectCookies ForClient() => new(null);

    /// <summary>Sends a datagram as it stands, past the library (the socket's own send); set once the socket exists.</summary>
    public Action<IPEndPoint, byte[]>? SendRaw { get; set; }

    /// <summary>Cookie replies sent (server).</summary>
    public long RepliesSent => Interlocked.Read(ref _repliesSent);

    private long _repliesSent;

    /// <summary>Whether a datagram is a connection request (the kind in the low five bits of the first byte).</summary>
    public static bool IsConnectRequest(ReadOnlySpan<byte> datagram) => datagram.Length > 0 && (datagram[0] & 0x1F) == ConnectRequestKind;

    /// <summary>
    /// The server's look at an inbound datagram from an address without a session: a connection request passes (its
    /// cookie taken off) only with a valid cookie; without one it is dropped (length 0) and answered with a cookie.
    /// </summary>
    public void ServerInbound(IPEndPoint endPoint, byte[] data, ref int length)
    {
        if (!IsConnectRequest(data.AsSpan(0, length)))
        {
            return;
        }

        if (length > Trailer && data[length - 1] == Marker
            && IsValid(endPoint, data.AsSpan(length - Trailer, CookieSize)))
        {
            length -= Trailer;
            return;
        }

        length = 0;
        var reply = new byte[ReplySize];
        reply[0] = ReplyKind;
        Compute(endPoint, Epoch(), reply.AsSpan(1, CookieSize));
        reply[^1] = Marker;
        Interlocked.Increment(ref _repliesSent);
        SendRaw?.Invoke(endPoint, reply);
    }

    /// <summary>
    /// The client's look at an inbound datagram: a cookie reply is kept for its server, the last connection request
    /// goes out again with it, and the reply goes no further (true; length 0).
    /// </summary>
    public bool ClientInbound(IPEndPoint endPoint, byte[] data, ref int length)
    {
        if (length != ReplySize || data[0] != ReplyKind || data[length - 1] != Marker)
        {
            return false;
        }

        var key = new IPEndPoint(endPoint.Address, endPoint.Port);
        _cookies[key] = data.AsSpan(1, CookieSize).ToArray();
        length = 0;
        if (_lastRequests.TryGetValue(key, out var request) && SendRaw is { } send)
        {
            var withCookie = new byte[request.Length + Trailer];
            request.CopyTo(withCookie, 0);
            AppendCookie(key, withCookie, request.Length);
            send(key, withCookie);
        }

        return true;
    }

    /// <summary>
    /// The client's look at an outbound datagram: a connection request is remembered and, once the server gave a
    /// cookie, carries it (the buffer has room: the layer's extra bytes).
    /// </summary>
    public void ClientOutbound(IPEndPoint endPoint, byte[] data, int offset, ref int length)
    {
        if (!IsConnectRequest(data.AsSpan(offset, length)))
        {
            return;
        }

        var key = new IPEndPoint(endPoint.Address, endPoint.Port);
        _lastRequests[key] = data.AsSpan(offset, length).ToArray();
        if (_cookies.ContainsKey(key))
        {
            AppendCookie(key, data, offset + length);
            length += Trailer;
        }
    }

    /// <summary>Forgets what was kept for a server (the client connects elsewhere, or gave up).</summary>
    public void Forget(IPEndPoint endPoint)
    {
        _cookies.TryRemove(endPoint, out _);
        _lastRequests.TryRemove(endPoint, out _);
    }

    private static long Epoch() => DateTimeOffset.UtcNow.ToUnixTimeSeconds() / EpochSeconds;

    private void AppendCookie(IPEndPoint key, byte[] buffer, int at)
    {
        if (_cookies.TryGetValue(key, out var cookie))
        {
            cookie.CopyTo(buffer, at);
            buffer[at + CookieSize] = Marker;
        }
    }

    private bool IsValid(IPEndPoint endPoint, ReadOnlySpan<byte> cookie)
    {
        Span<byte> expected = stackalloc byte[CookieSize];
        var epoch = Epoch();
        for (var age = 0; age < 2; age++)
        {
            Compute(endPoint, epoch - age, expected);
            if (CryptographicOperations.FixedTimeEquals(expected, cookie))
            {
                return true;
            }
        }

        return false;
    }

    private void Compute(IPEndPoint endPoint, long epoch, Span<byte> cookie)
    {
        Span<byte> input = stackalloc byte[8 + 16 + 2];
        BinaryPrimitives.WriteInt64LittleEndian(input, epoch);
        var address = endPoint.Address.MapToIPv6();
        address.TryWriteBytes(input.Slice(8, 16), out _);
        BinaryPrimitives.WriteUInt16LittleEndian(input[24..], (ushort)endPoint.Port);
        Span<byte> hash = stackalloc byte[32];
        HMACSHA256.HashData(_secret!, input, hash);
        hash[..CookieSize].CopyTo(cookie);
    }
}
