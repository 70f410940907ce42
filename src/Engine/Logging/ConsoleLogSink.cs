namespace Engine.Logging;

/// <summary>Writes log lines to standard error, prefixed with the client name and level.</summary>
public sealed class ConsoleLogSink(string prefix = "") : ILogSink
{
    public bool IncludeStackTraces { get; init; }

    public void Write(LogLevel level, string message, string stackTrace)
    {
        var line = $"{prefix}[{level}] {message}";
        Console.Error.WriteLine(IncludeStackTraces && stackTrace.Length > 0 ? line + Environment.NewLine + stackTrace : line);
    }
}
