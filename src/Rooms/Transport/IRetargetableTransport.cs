namespace Rooms.Transport;

/// <summary>A client transport whose next connection can go to another server (a redirect to a room's node).</summary>
public interface IRetargetableTransport
{
    /// <summary>Where the next <see cref="IClientTransport.Connect"/> goes; an empty host keeps the current one.</summary>
    void Retarget(string host, int port);
}
