/*
 * Sorts queued transport reports, so the consumer knows which ClientInbound fields carry data.
 */
namespace Rooms.Client;

internal enum ClientInboundKind
{
    Connected,
    Message,
    Disconnected,
}
