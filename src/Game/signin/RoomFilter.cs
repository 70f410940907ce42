using Gameplay;
using Rooms.Client;

namespace Game.Signin;

/// <summary>What matchmaking asks the room service for: free-for-all rooms, ranked apart from normal.</summary>
public static class RoomFilter
{
    public const int RankedMaxPlayers = 4;
    public const int NormalMaxPlayers = 10;

    public static string RankedText(bool isRanked) => isRanked ? "true" : "false";

    /// <summary>The properties a room must have to be joined.</summary>
    public static Dictionary<string, object?> ExpectedProperties(bool isRanked) => new(StringComparer.Ordinal)
    {
        [RoomProperties.Mode] = RoomProperties.ModeFfa,
        [RoomProperties.Ranked] = RankedText(isRanked),
    };

    /// <summary>The options of a room created when none matches.</summary>
    public static RoomOptions CreateOptions(bool isRanked) => new()
    {
        MaxPlayers = isRanked ? RankedMaxPlayers : NormalMaxPlayers,
        CustomRoomProperties = ExpectedProperties(isRanked),
        CustomRoomPropertiesForLobby = [RoomProperties.Mode, RoomProperties.Ranked],
        PublishUserId = true,
    };
}
