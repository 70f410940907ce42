/*
 * Turns transport callbacks into records in one concurrent queue, so connects, messages and
 * disconnects are handled in the order they were reported, and the polling thread changes no
 * client state here.
 */
using System.Collections.Concurrent;
using Rooms.Transport;

namespace Rooms.Client;

/// <summary>Copies what the transport reports into a queue, on whatever thread polls it.</summary>
internal sealed class QueueingTransportHandler : IClientTransportHandler
{
    public ConcurrentQueue<ClientInbound> Queue { get; } = new();

    public void OnConnected() => Queue.Enqueue(new ClientInbound(ClientInboundKind.Connected, [], DisconnectCause.None, ""));

    /// <summary>
    /// ToArray gives the record its own bytes, which stay valid even if the transport reuses its
    /// buffer before the record is handled.
    /// </summary>
    public void OnReceived(ReadOnlyMemory<byte> data, DeliveryChannel channel) =>
        Queue.Enqueue(new ClientInbound(ClientInboundKind.Message, data.ToArray(), DisconnectCause.None, ""));

    public void OnDisconnected(DisconnectCause cause, string reason) =>
        Queue.Enqueue(new ClientInbound(ClientInboundKind.Disconnected, [], cause, reason));
}
