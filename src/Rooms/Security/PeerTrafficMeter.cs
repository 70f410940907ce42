using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;

namespace Rooms.Security;

/// <summary>
/// What each connected peer costs the server below the room protocol, counted on every datagram the server takes in
/// from it: datagrams of every kind (the library's pings and acknowledgements too, which no message budget sees), and
/// the bytes of messages it started sending in fragments and has not finished (the library holds those until the
/// last fragment arrives, or the peer leaves). A peer past either budget, or the peer that pushes the fragments held
/// for all peers past theirs, is reported in <see cref="Offenders"/> for the transport to close.
/// <para>
/// Used by the server's receiving thread only (a manager in manual mode): nothing here is locked.
/// </para>
/// </summary>
public sealed class PeerTrafficMeter
{
    // LiteNetLib's header: the packet kind in the low five bits of the first byte, the fragmented flag in the top
    // bit; a channeled packet's fragment id, part and count at bytes 4, 6 and 8; merged packets are a list of
    // (16-bit size, packet).
    private const int KindMask = 0x1F;
    private const int FragmentedFlag = 0x80;
    private const byte Channeled = 1;
    private const byte Merged = 13;
    private const int FragmentHeader = 10;
    private const int RecentlyCompleted = 64;

    private readonly Dictionary<IPEndPoint, Peer> _peers = new(EndPointComparer.Instance);
    private readonly double _datagramsPerSecond;
    private readonly double _datagramBurst;
    private readonly int _maxHeldBytes;
    private readonly long _maxHeldBytesTotal;

    public PeerTrafficMeter(double datagramsPerSecond, double datagramBurst, int maxHeldFragmentBytes, long maxHeldFragmentBytesTotal)
    {
        _datagramsPerSecond = datagramsPerSecond;
        _datagramBurst = datagramBurst;
        _maxHeldBytes = maxHeldFragmentBytes;
        _maxHeldBytesTotal = maxHeldFragmentBytesTotal;
    }

    /// <summary>Bytes of unfinished fragmented messages held for all peers together.</summary>
    public long HeldBytesTotal { get; private set; }

    /// <summary>Peers past a budget since the transport last looked, with the reason; each is reported once.</summary>
    public Queue<(int PeerId, string Reason)> Offenders { get; } = new();

    /// <summary>Starts counting a connected peer's datagrams.</summary>
    public void Track(IPEndPoint endPoint, int peerId)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        Untrack(endPoint);
        _peers[new IPEndPoint(endPoint.Address, endPoint.Port)] = new Peer(peerId, _datagramBurst, Stopwatch.GetTimestamp());
    }

    /// <summary>The peer left: what it held is released.</summary>
    public void Untrack(IPEndPoint endPoint)
    {
        if (endPoint is not null && _peers.Remove(endPoint, out var peer))
        {
            HeldBytesTotal -= peer.HeldBytes;
        }
    }

    /// <summary>Counts one datagram the server takes in (after the session check).</summary>
    public void Inbound(IPEndPoint endPoint, ReadOnlySpan<byte> datagram)
    {
        if (!_peers.TryGetValue(endPoint, out var peer) || peer.Reported || datagram.IsEmpty)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        peer.Tokens = Math.Min(_datagramBurst, peer.Tokens + (Stopwatch.GetElapsedTime(peer.Last, now).TotalSeconds * _datagramsPerSecond));
        peer.Last = now;
        if (--peer.Tokens < 0)
        {
            Report(peer, "too many datagrams");
            return;
        }

        if ((datagram[0] & KindMask) == Merged)
        {
            var position = 1;
            while (position + 2 <= datagram.Length)
            {
                var size = BinaryPrimitives.ReadUInt16LittleEndian(datagram[position..]);
                position += 2;
                if (size == 0 || datagram.Length - position < size)
                {
                    break;
                }

                CountFragment(peer, datagram.Slice(position, size));
                position += size;
            }
        }
        else
        {
            CountFragment(peer, datagram);
        }
    }

    private void CountFragment(Peer peer, ReadOnlySpan<byte> packet)
    {
        if (peer.Reported || packet.Length < FragmentHeader || (packet[0] & KindMask) != Channeled || (packet[0] & FragmentedFlag) == 0)
        {
            return;
        }

        var id = BinaryPrimitives.ReadUInt16LittleEndian(packet[4..]);
        var part = BinaryPrimitives.ReadUInt16LittleEndian(packet[6..]);
        var total = BinaryPrimitives.ReadUInt16LittleEndian(packet[8..]);
        if (total == 0 || part >= total || peer.Completed.Contains(id))
        {
            return;
        }

        if (!peer.Fragments.TryGetValue(id, out var message))
        {
            message = new Message(total);
            peer.Fragments[id] = message;
        }

        if (message.Total != total || !message.Parts.Add(part))
        {
            // A copy sent again, or one the library refuses for its mismatch: nothing more is held.
            return;
        }

        var bytes = packet.Length - FragmentHeader;
        message.Bytes += bytes;
        if (message.Parts.Count == total)
        {
            // Reassembled and handed on: the library holds none of it any more.
            peer.Fragments.Remove(id);
            peer.HeldBytes -= message.Bytes - bytes;
            HeldBytesTotal -= message.Bytes - bytes;
            peer.Completed.Add(id);
            peer.CompletedOrder.Enqueue(id);
            if (peer.CompletedOrder.Count > RecentlyCompleted)
            {
                peer.Completed.Remove(peer.CompletedOrder.Dequeue());
            }

            return;
        }

        peer.HeldBytes += bytes;
        HeldBytesTotal += bytes;
        if (peer.HeldBytes > _maxHeldBytes)
        {
            Report(peer, $"too many unfinished messages: {peer.HeldBytes} bytes of fragments held");
        }
        else if (HeldBytesTotal > _maxHeldBytesTotal)
        {
            Report(peer, "the server holds too many unfinished messages");
        }
    }

    private void Report(Peer peer, string reason)
    {
        peer.Reported = true;
        Offenders.Enqueue((peer.PeerId, reason));
    }

    private sealed class Message(ushort total)
    {
        public ushort Total { get; } = total;

        public HashSet<ushort> Parts { get; } = [];

        public int Bytes { get; set; }
    }

    private sealed class Peer(int peerId, double tokens, long last)
    {
        public int PeerId { get; } = peerId;

        public double Tokens { get; set; } = tokens;

        public long Last { get; set; } = last;

        public bool Reported { get; set; }

        public int HeldBytes { get; set; }

        public Dictionary<ushort, Message> Fragments { get; } = [];

        /// <summary>Ids of messages finished lately: a late copy of one of their fragments holds nothing.</summary>
        public HashSet<ushort> Completed { get; } = [];

        public Queue<ushort> CompletedOrder { get; } = new();
    }
}
