using Engine.Logging;

namespace Game.Tests.Server.Support;

/// <summary>An engine log that keeps every line that passes its filter, with its stack trace.</summary>
internal sealed class RecordingLog : ILogSink
{
    public RecordingLog()
    {
        Log = new Log();
        Log.Sinks.Add(this);
    }

    public Log Log { get; }

    public List<(LogLevel Level, string Message, string StackTrace)> Lines { get; } = [];

    public List<string> Exceptions => Lines.Where(l => l.Level == LogLevel.Exception).Select(l => l.Message).ToList();

    public void Write(LogLevel level, string message, string stackTrace) => Lines.Add((level, message, stackTrace));
}
