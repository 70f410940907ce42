namespace Rooms.Placement;

/// <summary>What a joining player asks for: rooms of its version whose listed properties include the expected ones.</summary>
public sealed record PlacementRequest(
    string UserId,
    string AppVersion,
    IReadOnlyDictionary<string, object?> Expected,
    IReadOnlyDictionary<string, object?> NewRoomProperties,
    int NewRoomMaxPlayers);
