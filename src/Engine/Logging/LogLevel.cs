namespace Engine.Logging;

/// <summary>Log severities, from least to most severe.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}
