using Utils;

namespace Game.Tests.Server.Support;

/// <summary>A log that keeps every line written to it, also those below the filter.</summary>
internal sealed class RecordingLog : IGameLog
{
    public event Action<string, string, GameLogLevel>? MessageReceived;

    public GameLogLevel FilterLevel { get; set; } = GameLogLevel.Info;

    public List<(GameLogLevel Level, string Message)> Lines { get; } = [];

    public List<Exception> Exceptions { get; } = [];

    public void Info(string message) => Write(GameLogLevel.Info, message, string.Empty);

    public void Warning(string message) => Write(GameLogLevel.Warning, message, string.Empty);

    public void Error(string message) => Write(GameLogLevel.Error, message, string.Empty);

    public void Exception(Exception exception)
    {
        Exceptions.Add(exception);
        Write(GameLogLevel.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty);
    }

    private void Write(GameLogLevel level, string message, string stackTrace)
    {
        Lines.Add((level, message));
        if (level >= FilterLevel)
        {
            MessageReceived?.Invoke(message, stackTrace, level);
        }
    }
}
