using Rooms.Transport;

namespace Rooms.Client;

/// <summary>Something the transport reported, waiting to be handled on the client's main thread.</summary>
internal readonly record struct ClientInbound(ClientInboundKind Kind, byte[] Data, DisconnectCause Cause, string Reason);
