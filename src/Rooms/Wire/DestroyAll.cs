using MessagePack;

namespace Rooms.Wire;

/// <summary>Destroys every networked object of the room (master client only).</summary>
[MessagePackObject]
public sealed class DestroyAll : ClientMessage
{
}
