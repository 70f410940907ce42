namespace Rooms.Transport;

/// <summary>A server transport that can authenticate a connection's datagrams once the sealed handshake gave its keys.</summary>
public interface ISessionKeySink
{
    void InstallSessionKeys(int connectionId, byte[] sendKey, byte[] receiveKey);
}
