namespace Rooms.Bench;

/// <summary>
/// What <see cref="UdpCostProbe"/> measured: microseconds of the sending thread's CPU per datagram,
/// with idle receivers and with receivers asleep on their sockets.
/// </summary>
public sealed record UdpCostResult(
    int Receivers,
    int DatagramBytes,
    int Rounds,
    double SendMicrosIdleReceivers,
    double SendMicrosWaitingReceivers);
