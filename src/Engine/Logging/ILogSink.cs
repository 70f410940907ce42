namespace Engine.Logging;

/// <summary>Where log lines go besides <see cref="Log.MessageReceived"/> (console, file).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, string stackTrace);
}
