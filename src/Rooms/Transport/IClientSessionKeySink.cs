namespace Rooms.Transport;

/// <summary>
/// A client transport over a network (not in-process): the handshake must be sealed to the server's key, and the
/// session's datagrams are authenticated with the keys it gave.
/// </summary>
public interface IClientSessionKeySink
{
    void InstallSessionKeys(byte[] sendKey, byte[] receiveKey);

    /// <summary>The server this transport connects to now, "HOST:PORT" (the address its key is pinned for).</summary>
    string ServerAddress { get; }
}
