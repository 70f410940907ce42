/*
 * Tells the end that takes a loopback packet how to handle it.
 */
namespace Rooms.Transport;

internal enum LoopbackPacketKind
{
    Connect,
    Accept,
    Data,
    Disconnect,
}
