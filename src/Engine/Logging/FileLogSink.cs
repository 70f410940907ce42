/*
 * Keeps one append-mode writer open from construction until Dispose, and each Write goes through
 * it.
 */
using System.Globalization;

namespace Engine.Logging;

/// <summary>Appends log lines with a UTC timestamp to a file (created with its folder).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // AutoFlush pushes each line out as it is written, so the log stays current if the process
        // dies. The share mode lets other programs open the file meanwhile.
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message, string stackTrace)
    {
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        _writer.WriteLine($"{stamp} [{level}] {message}");
        // Warnings can arrive with a trace too, but it is left out here.
        if (level >= LogLevel.Error && stackTrace.Length > 0)
        {
            _writer.WriteLine(stackTrace);
        }
    }

    public void Dispose() => _writer.Dispose();
}
