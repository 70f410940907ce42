namespace Rooms.Transport;

/// <summary>
/// The client side of a transport. <see cref="Poll"/> may run on a background thread while
/// <see cref="Send"/> is called from the main thread.
/// </summary>
public interface IClientTransport : IDisposable
{
    /// <summary>Starts connecting; the outcome is reported through <see cref="Poll"/>.</summary>
    void Connect();

    void Poll(IClientTransportHandler handler);

    void Send(byte[] data, DeliveryChannel channel);

    void Disconnect();
}
