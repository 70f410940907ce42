using Game.Server;

namespace DovraBirds.Diagnostics;

/// <summary>
/// Turns an exception nobody handled (on the game's thread or any other) into a crash file beside the logs and one
/// line on the console saying where it is. Active from construction to disposal.
/// </summary>
internal sealed class CrashFiles : IDisposable
{
    private readonly LogFile? _logFile;
    private int _reported;

    public CrashFiles(LogFile? logFile)
    {
        _logFile = logFile;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>Writes the crash file for <paramref name="exception"/> (once a run) and says where; true, for an exception filter.</summary>
    public bool Report(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (Interlocked.Exchange(ref _reported, 1) == 1)
        {
            return true;
        }

        _logFile?.Write(Engine.Logging.LogLevel.Error, "Crashed: " + exception.Message, exception.StackTrace ?? string.Empty);
        var path = CrashReport.Write(exception, _logFile?.Folder ?? ClientFolders.LogFolder, _logFile?.RecentLines() ?? [], DateTime.UtcNow);
        Console.Error.WriteLine(path is null
            ? $"dovra-birds crashed: {exception.Message.TrimEnd('.')} (no crash file could be written)."
            : $"dovra-birds crashed: {exception.Message.TrimEnd('.')}. The details are in {path}; please send that file with a word on what happened.");
        return true;
    }

    public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception)
        {
            Report(exception);
        }
    }
}
