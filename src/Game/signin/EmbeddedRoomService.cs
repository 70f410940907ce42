using Rooms.Server;

namespace Game.Signin;

/// <summary>The room server a client runs in its own process, with its link to the game server when it has one.</summary>
internal sealed class EmbeddedRoomService(RoomServerHost host, GameServerGateway? gateway, SessionTokenAuthentication? authentication) : IDisposable
{
    public void Dispose()
    {
        host.Dispose();
        authentication?.Dispose();
        gateway?.Dispose();
    }
}
