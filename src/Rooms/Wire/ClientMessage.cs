using MessagePack;

namespace Rooms.Wire;

/// <summary>A message from a client to the room server.</summary>
[Union(0, typeof(Hello))]
[Union(1, typeof(Ping))]
[Union(2, typeof(JoinRandomOrCreate))]
[Union(3, typeof(LeaveRoom))]
[Union(4, typeof(SetRoomProperties))]
[Union(5, typeof(SetRoomState))]
[Union(6, typeof(SetPlayerProperties))]
[Union(7, typeof(RaiseEvent))]
[Union(8, typeof(Instantiate))]
[Union(9, typeof(Destroy))]
[Union(10, typeof(DestroyAll))]
[Union(11, typeof(Rpc))]
[Union(12, typeof(StateWrite))]
[Union(13, typeof(LoadLevel))]
[Union(14, typeof(CloseConnection))]
[Union(15, typeof(WebRpc))]
[Union(16, typeof(Rejoin))]
[Union(17, typeof(SealedHello))]
public abstract class ClientMessage
{
}
