namespace Rooms.Transport;

/// <summary>The server side of a transport. Used from the server's single thread only.</summary>
public interface IServerTransport : IDisposable
{
    /// <summary>Delivers every pending connection, message and disconnection to the handler, on the calling thread.</summary>
    void Poll(IServerTransportHandler handler);

    void Send(int connectionId, byte[] data, DeliveryChannel channel);

    /// <summary>Closes a connection; the reason reaches the client. No disconnection is reported back for it.</summary>
    void Disconnect(int connectionId, string reason);

    /// <summary>Pushes out what was queued since the last call.</summary>
    void Flush();
}
