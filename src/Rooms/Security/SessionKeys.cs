namespace Rooms.Security;

/// <summary>The keys of one session: the Hello's, and one per direction for the datagrams that follow.</summary>
public sealed record SessionKeys(byte[] HelloKey, byte[] ClientToServer, byte[] ServerToClient);
