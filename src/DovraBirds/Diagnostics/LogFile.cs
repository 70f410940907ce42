using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Logging;
using Protocol.Versioning;

namespace DovraBirds.Diagnostics;

/// <summary>
/// The game's log file: "dovra-birds.log" in the state folder's logs, one file a run; the runs before keep theirs as
/// "dovra-birds.1.log" (the last one) up to <see cref="KeptRuns"/>, and a run that writes more than
/// <see cref="MaxBytes"/> rolls over the same way. The last lines are kept in memory for a crash file. Background
/// tasks log too, so writes are serialised.
/// </summary>
internal sealed class LogFile : ILogSink, IDisposable
{
    public const string FileName = "dovra-birds.log";

    /// <summary>Earlier files kept beside the current one.</summary>
    public const int KeptRuns = 4;

    public const long MaxBytes = 8 * 1024 * 1024;

    private const int RecentCapacity = 200;

    private readonly Lock _gate = new();
    private readonly Queue<string> _recent = new();
    private StreamWriter? _writer;
    private long _written;

    private LogFile(string folder)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
    }

    public string Folder { get; }

    /// <summary>The file this run writes.</summary>
    public string Path { get; }

    /// <summary>Opens a new log file in <paramref name="folder"/> (made when missing), the earlier ones shifted; null
    /// with the reason in <paramref name="problem"/> when the folder cannot be written (the game then logs to the console only).</summary>
    public static LogFile? TryOpen(string folder, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var file = new LogFile(folder);
        try
        {
            Directory.CreateDirectory(folder);
            file.Roll();
            file.Write(LogLevel.Info, $"Dovra Birds {ProductVersion.Text} on {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}", string.Empty);
            problem = null;
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"no log file in {folder}: {ex.Message}";
            return null;
        }
    }

    /// <summary>The last lines written (at most 200), oldest first.</summary>
    public IReadOnlyList<string> RecentLines()
    {
        lock (_gate)
        {
            return [.. _recent];
        }
    }

    public void Write(LogLevel level, string message, string stackTrace)
    {
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        var line = $"{stamp} [{level}] {message}";
        if (level >= LogLevel.Error && stackTrace.Length > 0)
        {
            line += Environment.NewLine + stackTrace;
        }

        lock (_gate)
        {
            _recent.Enqueue(line);
            while (_recent.Count > RecentCapacity)
            {
                _recent.Dequeue();
            }

            try
            {
                if (_written > MaxBytes)
                {
                    Roll();
                }

                _writer?.WriteLine(line);
                _written += line.Length + 1;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk or a removed folder loses log lines, never the game.
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    /// <summary>The name of the file <paramref name="run"/> runs back (0: this run's).</summary>
    public static string NameOf(int run) => run == 0 ? FileName : $"dovra-birds.{run}.log";

    private void Roll()
    {
        _writer?.Dispose();
        File.Delete(System.IO.Path.Combine(Folder, NameOf(KeptRuns)));
        for (var run = KeptRuns - 1; run >= 0; run--)
        {
            var from = System.IO.Path.Combine(Folder, NameOf(run));
            if (File.Exists(from))
            {
                File.Move(from, System.IO.Path.Combine(Folder, NameOf(run + 1)), overwrite: true);
            }
        }

        _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };
        _written = 0;
    }
}
