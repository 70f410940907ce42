namespace Rooms.Transport;

/// <summary>Receives what a client transport reports while it is polled.</summary>
public interface IClientTransportHandler
{
    void OnConnected();

    void OnReceived(ReadOnlyMemory<byte> data, DeliveryChannel channel);

    void OnDisconnected(DisconnectCause cause, string reason);
}
