using Game.Match.Protocol;

namespace Gameplay;

/// <summary>The match clock read from the current room.</summary>
public static class CurrentRoomExtensions
{
    /// <summary>"startGameplay" + 180 − clock now; null while "startGameplay" is missing or no number.</summary>
    public static double? GetTimeToEnd() => GetTimeToEnd(RelayNetwork.Current);

    public static double? GetTimeToEnd(RelayNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        return network.RoomProperties.TryGetValue(RoomProperties.StartGameplay, out var value) && PayloadReader.TryDouble(value, out var start)
            ? MatchClock.TimeToEnd(start, network.Time)
            : null;
    }

    /// <summary>"startGameplay" − clock now; null while it is missing.</summary>
    public static double? GetTimeToStart(RelayNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        return network.RoomProperties.TryGetValue(RoomProperties.StartGameplay, out var value) && PayloadReader.TryDouble(value, out var start)
            ? start - network.Time
            : null;
    }
}
