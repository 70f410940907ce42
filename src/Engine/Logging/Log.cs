using System.Diagnostics;

namespace Engine.Logging;

/// <summary>
/// The log of one client. Lines below <see cref="FilterLevel"/> are dropped before anything sees them;
/// the others reach the sinks and <see cref="MessageReceived"/> (with a stack trace) on the client's main
/// thread: a line written on another thread is handed to the main thread and delivered at the next frame.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Func<bool>? _isMainThread;
    private readonly Action<Action>? _post;
    private bool _inHandler;

    public Log()
    {
    }

    internal Log(Func<bool> isMainThread, Action<Action> post)
    {
        _isMainThread = isMainThread;
        _post = post;
    }

    /// <summary>Raised for every line that passes the filter: message, stack trace, level.</summary>
    public event Action<string, string, LogLevel>? MessageReceived;

    /// <summary>The least severe level that is kept.</summary>
    public LogLevel FilterLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether info lines carry a stack trace (costly; off by default).</summary>
    public bool StackTracesForInfo { get; set; }

    public IList<ILogSink> Sinks => _sinks;

    public void Info(string message) => Write(LogLevel.Info, message, null);

    public void Warning(string message) => Write(LogLevel.Warning, message, null);

    public void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>Logs an exception: its type and message, with the exception's own stack trace.</summary>
    public void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Exception, $"{exception.GetType().FullName}: {exception.Message}", exception.ToString());
    }

    public bool IsEnabled(LogLevel level) => level >= FilterLevel;

    private void Write(LogLevel level, string message, string? stackTrace)
    {
        if (level < FilterLevel)
        {
            return;
        }

        message ??= string.Empty;
        stackTrace ??= level > LogLevel.Info || StackTracesForInfo ? new StackTrace(2, false).ToString() : string.Empty;
        if (_isMainThread is not null && _post is not null && !_isMainThread())
        {
            var trace = stackTrace;
            _post(() => Deliver(level, message, trace));
            return;
        }

        Deliver(level, message, stackTrace);
    }

    private void Deliver(LogLevel level, string message, string stackTrace)
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(level, message, stackTrace);
            }
            catch (IOException)
            {
                // A failing sink must not break the game; the line still reaches the handlers.
            }
        }

        if (_inHandler)
        {
            return;
        }

        _inHandler = true;
        try
        {
            MessageReceived?.Invoke(message, stackTrace, level);
        }
        catch (Exception ex)
        {
            foreach (var sink in _sinks)
            {
                sink.Write(LogLevel.Exception, "Log handler failed: " + ex.Message, ex.ToString());
            }
        }
        finally
        {
            _inHandler = false;
        }
    }
}
