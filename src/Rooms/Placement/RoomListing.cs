namespace Rooms.Placement;

/// <summary>
/// One room as its node reports it to the directory. <paramref name="AcceptsJoiners"/> is false when the room's state
/// leaves no room for another player's join (it is matched as a full room is).
/// </summary>
public sealed record RoomListing(
    string NodeId,
    string RoomName,
    string AppVersion,
    IReadOnlyDictionary<string, object?> Properties,
    int Players,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    string? JoinedUserId,
    bool AcceptsJoiners = true);
