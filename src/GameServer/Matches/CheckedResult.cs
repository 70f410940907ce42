namespace GameServer.Matches;

/// <summary>A "set-stats" report the room vouched for, with what the room says about it: what a result records.</summary>
internal sealed record CheckedResult(
    string RoomName, string UserId, int Actor, string BirdId, RoomFacts Room, RefereeReport Referee, int Score, int Place, long DurationMs);
