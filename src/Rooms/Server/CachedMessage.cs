using Rooms.Wire;

namespace Rooms.Server;

/// <summary>One entry of a room's cache, replayed in order to every later joiner.</summary>
internal sealed record CachedMessage(ServerMessage Message, byte[] Bytes, int ViewId, int SenderActor);
