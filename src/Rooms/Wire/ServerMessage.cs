using MessagePack;

namespace Rooms.Wire;

/// <summary>A message from the room server to a client.</summary>
[Union(0, typeof(Welcome))]
[Union(1, typeof(Pong))]
[Union(2, typeof(ErrorReply))]
[Union(3, typeof(JoinFailed))]
[Union(4, typeof(Joined))]
[Union(5, typeof(LeftRoom))]
[Union(6, typeof(PlayerJoined))]
[Union(7, typeof(PlayerLeft))]
[Union(8, typeof(MasterChanged))]
[Union(9, typeof(RoomPropertiesChanged))]
[Union(10, typeof(RoomStateChanged))]
[Union(11, typeof(PlayerPropertiesChanged))]
[Union(12, typeof(EventRaised))]
[Union(13, typeof(Instantiated))]
[Union(14, typeof(Destroyed))]
[Union(15, typeof(RpcCalled))]
[Union(16, typeof(StateRelay))]
[Union(17, typeof(LevelLoaded))]
[Union(18, typeof(WebRpcAnswer))]
[Union(19, typeof(ServerHello))]
[Union(20, typeof(Redirect))]
public abstract class ServerMessage
{
}
