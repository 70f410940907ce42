namespace Rooms.Transport;

/// <summary>
/// What one peer may cost the UDP server below the room protocol: datagrams of every kind per second (the library's
/// pings and acknowledgements included), and bytes of messages begun in fragments and not finished, per peer and for
/// all peers together.
/// </summary>
public sealed record TrafficBudget
{
    /// <summary>Sustained datagrams a second from one peer: a player sends well under a hundred.</summary>
    public double DatagramsPerSecond { get; init; } = 2000;

    public double DatagramBurst { get; init; } = 8000;

    /// <summary>Bytes of unfinished fragmented messages held for one peer: a few of the largest messages in flight.</summary>
    public int MaxHeldFragmentBytes { get; init; } = 256 * 1024;

    /// <summary>Bytes of unfinished fragmented messages held for all peers together.</summary>
    public long MaxHeldFragmentBytesTotal { get; init; } = 64L * 1024 * 1024;
}
