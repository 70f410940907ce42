namespace Utils;

/// <summary>Levels of log entries, from the most ordinary to the most severe.</summary>
public enum GameLogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}
