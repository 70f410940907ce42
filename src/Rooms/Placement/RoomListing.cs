namespace Rooms.Placement;

/// <summary>One room as its node reports it to the directory.</summary>
public sealed record RoomListing(
    string NodeId,
    string RoomName,
    string AppVersion,
    IReadOnlyDictionary<string, object?> Properties,
    int Players,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    string? JoinedUserId);
