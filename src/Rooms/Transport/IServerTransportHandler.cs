namespace Rooms.Transport;

/// <summary>Receives what a server transport reports while it is polled.</summary>
public interface IServerTransportHandler
{
    void OnConnected(int connectionId, string remote);

    void OnReceived(int connectionId, ReadOnlyMemory<byte> data, DeliveryChannel channel);

    void OnDisconnected(int connectionId, string reason);
}
