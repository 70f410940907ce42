namespace Rooms.Client;

/// <summary>What a client presents to come back to its seat after a lost connection, and how long the seat is kept.</summary>
internal sealed record RejoinTicket(string RoomName, int ActorNumber, string Token, long LastCacheSeq, double PlayerTtlSeconds);
