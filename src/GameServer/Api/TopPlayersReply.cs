namespace GameServer.Api;

/// <summary>The leaderboard reply as sent, and until when (UTC milliseconds) it is served as it is.</summary>
internal sealed record TopPlayersReply(byte[] Body, long Until);
