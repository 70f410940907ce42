namespace Rooms.Transport;

/// <summary>One packet in flight on the in-process network.</summary>
internal sealed class LoopbackPacket
{
    public required LoopbackPacketKind Kind { get; init; }

    public required int ConnectionId { get; init; }

    public byte[] Data { get; init; } = [];

    public DeliveryChannel Channel { get; init; }

    public long UnreliableSequence { get; init; }

    public string Reason { get; init; } = "";

    /// <summary>A disconnection that the network itself reports after a silent link timed out.</summary>
    public bool TimedOut { get; init; }
}
