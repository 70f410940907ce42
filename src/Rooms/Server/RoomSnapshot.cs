namespace Rooms.Server;

/// <summary>
/// What the room itself vouches for at the moment of a web call, so the game server need not trust the
/// caller's payload: the room's properties (scores among them), the caller's player properties, the host, the
/// networked objects and the clock.
/// </summary>
public sealed record RoomSnapshot(
    IReadOnlyDictionary<string, object?> Properties,
    IReadOnlyDictionary<string, object?> ActorProperties,
    int MasterActor,
    IReadOnlyList<RoomObjectSnapshot> Objects,
    double Clock);
