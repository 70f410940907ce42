namespace Utils;

/// <summary>
/// The log as the game-server client uses it: diagnostic lines, exception entries, the global
/// level filter, and the notification of every entry that passes the filter.
/// </summary>
public interface IGameLog
{
    /// <summary>Raised on the main thread for each entry that passes the filter: message, stack trace, level.</summary>
    event Action<string, string, GameLogLevel>? MessageReceived;

    /// <summary>Entries below this level are dropped.</summary>
    GameLogLevel FilterLevel { get; set; }

    void Info(string message);

    void Warning(string message);

    void Error(string message);

    void Exception(Exception exception);
}
