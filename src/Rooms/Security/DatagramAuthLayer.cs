using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using LiteNetLib.Layers;

namespace Rooms.Security;

/// <summary>
/// Authenticates every datagram of a session once its keys are known: each carries a counter and a
/// ChaCha20-Poly1305 tag over its bytes (then a marker byte), and a datagram from that address without a valid tag,
/// or with a counter not above the last one, is dropped. So after the handshake nobody can forge a datagram from a
/// player's address (a disconnect, a new connection request, a message) or replay one.
/// <para>
/// Before the keys are installed for an address, datagrams pass as they are (the connection request and the sealed
/// handshake). The side that installs keys first (the server, when it opens the sealed Hello) requires tags at once;
/// the other (the client) keeps sending plain until the first tagged datagram arrives, so nothing is lost while the
/// two switch.
/// </para>
/// <para>
/// The session keys are kept in ordinary memory and used through <see cref="SodiumAead"/>: keys of the handshake's
/// crypto library sit in guarded pages of their own, several memory mappings each, and with ten thousand sessions that
/// passed the system's limit on mappings and the server process died.
/// </para>
/// </summary>
public sealed class DatagramAuthLayer : PacketLayerBase
{
    private const byte Marker = 0xA7;
    private const int CounterSize = 8;
    private const int TagSize = 16;
    private const int Overhead = CounterSize + TagSize + 1;

    private readonly ConcurrentDictionary<IPEndPoint, Session> _sessions = new(EndPointComparer.Instance);

    public DatagramAuthLayer()
        : base(Overhead)
    {
    }

    /// <summary>Datagrams dropped for a missing or wrong tag or a replayed counter.</summary>
    /// <remarks>
    /// Counters are checked against a window of the last 64 (as IPsec does): a datagram overtaken by a later one
    /// (the sender's threads, the network) still counts once; one seen before, or older than the window, is a replay.
    /// </remarks>
    public long Rejected => Interlocked.Read(ref _rejected);

    private long _rejected;

    /// <summary>Starts authenticating the datagrams of <paramref name="endPoint"/>.</summary>
    /// <param name="requireAtOnce">True: tags are required and sent from now; false: from the first tagged datagram received.</param>
    public void Install(IPEndPoint endPoint, byte[] sendKey, byte[] receiveKey, bool requireAtOnce)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        ArgumentOutOfRangeException.ThrowIfNotEqual(sendKey.Length, SodiumAead.KeySize);
        ArgumentOutOfRangeException.ThrowIfNotEqual(receiveKey.Length, SodiumAead.KeySize);
        var session = new Session(sendKey, receiveKey)
        {
            Active = requireAtOnce,
        };
        if (_sessions.TryRemove(endPoint, out var old))
        {
            old.Dispose();
        }

        _sessions[new IPEndPoint(endPoint.Address, endPoint.Port)] = session;
    }

    /// <summary>Forgets the keys of an address (its connection ended).</summary>
    public void Remove(IPEndPoint endPoint)
    {
        if (endPoint is not null && _sessions.TryRemove(endPoint, out var session))
        {
            session.Dispose();
        }
    }

    public void Clear()
    {
        foreach (var endPoint in _sessions.Keys)
        {
            Remove(endPoint);
        }
    }

    /// <summary>Datagrams seen inbound (for the owner's thread: a server in manual mode reads it between polls).</summary>
    public long Inbound { get; private set; }

    /// <summary>Counts what each connected peer sends (the server's): every datagram that passes the session check.</summary>
    public PeerTrafficMeter? Meter { get; init; }

    /// <summary>The server's connection cookies: a connection request passes only with one (see <see cref="ConnectCookies"/>).</summary>
    public ConnectCookies? ServerCookies { get; set; }

    /// <summary>The client's connection cookies: kept from the server's reply and shown with each connection request.</summary>
    public ConnectCookies? ClientCookies { get; init; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        Inbound++;
        if (ClientCookies?.ClientInbound(endPoint, data, ref length) == true)
        {
            return;
        }

        Check(endPoint, data, ref length);
        if (length > 0)
        {
            ServerCookies?.ServerInbound(endPoint, data, ref length);
        }

        if (length > 0)
        {
            Meter?.Inbound(endPoint, data.AsSpan(0, length));
        }
    }

    private void Check(IPEndPoint endPoint, byte[] data, ref int length)
    {
        if (!_sessions.TryGetValue(endPoint, out var session))
        {
            return;
        }

        if (length >= Overhead && data[length - 1] == Marker)
        {
            var body = length - Overhead;
            var counter = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(body, CounterSize));
            Span<byte> nonce = stackalloc byte[12];
            BinaryPrimitives.WriteInt64LittleEndian(nonce[4..], counter);
            var tag = data.AsSpan(body + CounterSize, TagSize);
            var verified = session.IsFresh(counter) && session.Verify(nonce, data.AsSpan(0, body + CounterSize), tag);
            if (verified)
            {
                session.MarkSeen(counter);
                session.Active = true;
                length = body;
                return;
            }
        }

        if (session.Active)
        {
            Interlocked.Increment(ref _rejected);
            length = 0;
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        ClientCookies?.ClientOutbound(endPoint, data, offset, ref length);
        if (!_sessions.TryGetValue(endPoint, out var session) || !session.Active)
        {
            return;
        }

        var counter = Interlocked.Increment(ref session.SendCounter);
        var end = offset + length;
        BinaryPrimitives.WriteInt64LittleEndian(data.AsSpan(end, CounterSize), counter);
        Span<byte> nonce = stackalloc byte[12];
        BinaryPrimitives.WriteInt64LittleEndian(nonce[4..], counter);

        // A tag over the datagram and its counter: the encryption of nothing, with them as associated data.
        session.Tag(nonce, data.AsSpan(offset, length + CounterSize), data.AsSpan(end + CounterSize, TagSize));
        data[end + CounterSize + TagSize] = Marker;
        length += Overhead;
    }

    /// <summary>One session's keys (copies, wiped when it ends) and counters.</summary>
    private sealed class Session(byte[] sendKey, byte[] receiveKey) : IDisposable
    {
        public long SendCounter;

        private readonly object _window = new();
        private readonly byte[] _sendKey = (byte[])sendKey.Clone();
        private readonly byte[] _receiveKey = (byte[])receiveKey.Clone();
        private long _highest;
        private ulong _seen;

        public volatile bool Active;

        public void Tag(ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> associated, Span<byte> tag) =>
            SodiumAead.Tag(_sendKey, nonce, associated, tag);

        public bool Verify(ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> associated, ReadOnlySpan<byte> tag) =>
            SodiumAead.Verify(_receiveKey, nonce, associated, tag);

        /// <summary>Whether the counter is new: above the highest seen, or inside the window and not seen yet.</summary>
        public bool IsFresh(long counter)
        {
            lock (_window)
            {
                if (counter <= 0)
                {
                    return false;
                }

                if (counter > _highest)
                {
                    return true;
                }

                var age = _highest - counter;
                return age < 64 && (_seen & (1UL << (int)age)) == 0;
            }
        }

        public void MarkSeen(long counter)
        {
            lock (_window)
            {
                if (counter > _highest)
                {
                    var shift = counter - _highest;
                    _seen = shift >= 64 ? 0 : _seen << (int)shift;
                    _highest = counter;
                    _seen |= 1;
                }
                else
                {
                    _seen |= 1UL << (int)(_highest - counter);
                }
            }
        }

        public void Dispose()
        {
            // A datagram tagged on another thread at this moment may still use the key: wiped, it only fails to verify.
            Array.Clear(_sendKey);
            Array.Clear(_receiveKey);
        }
    }
}
