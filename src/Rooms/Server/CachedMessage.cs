using Rooms.Wire;

namespace Rooms.Server;

/// <summary>
/// One entry of a room's cache, replayed in order to every later joiner; <paramref name="Seq"/> grows with every
/// entry, so a rejoining actor gets only those after the last one it saw.
/// </summary>
internal sealed record CachedMessage(ServerMessage Message, byte[] Bytes, int ViewId, int SenderActor, long Seq);
