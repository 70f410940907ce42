namespace Rooms.Server;

/// <summary>
/// One entry of a room's cache, replayed in order to every later joiner; <paramref name="Seq"/> grows with every
/// entry, so a rejoining actor gets only those after the last one it saw. Only the encoded message is kept (the
/// decoded one would hold as much again, and more).
/// </summary>
internal sealed record CachedMessage(byte[] Bytes, int ViewId, int SenderActor, long Seq);
