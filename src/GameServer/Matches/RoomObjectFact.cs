namespace GameServer.Matches;

/// <summary>One avatar or pickup of a room; bots are room-owned avatars whose creation data names their wallet.</summary>
public sealed record RoomObjectFact(int ViewId, int OwnerActor, bool IsBot, string? BotAddress);
