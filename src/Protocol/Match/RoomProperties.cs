namespace Gameplay;

/// <summary>Keys of the room property table.</summary>
public static class RoomProperties
{
    public const string Mode = "mode";
    public const string Ranked = "ranked";
    public const string NeedBotsCount = "needBotsCount";
    public const string AiBirds = "aiBirds";
    public const string RoundStartTime = "roundStartTime";
    public const string StartGameTime = "startGameTime";
    public const string StartGameplay = "startGameplay";
    public const string State = "state";
    public const string StartTime = "starttime";

    /// <summary>Format of the score key; the argument is the avatar's view id in decimal.</summary>
    public const string ScoreFormat = "score_{0}";

    /// <summary>Format of the score change time key; the argument is the avatar's view id in decimal.</summary>
    public const string ScoreChangeTimeFormat = "score_change_time_{0}";

    /// <summary>The "mode" value of the free-for-all rules.</summary>
    public const string ModeFfa = "ffa";

    /// <summary>The "mode" value of the one-versus-one rules.</summary>
    public const string ModeOneToOne = "1vs1";

    /// <summary>The "state" value of a room closed for the start.</summary>
    public const string StateClosed = "closed";

    public static string ScoreKey(RelayViewId id) => "score_" + id.ToString();

    public static string ScoreChangeTimeKey(RelayViewId id) => "score_change_time_" + id.ToString();
}
