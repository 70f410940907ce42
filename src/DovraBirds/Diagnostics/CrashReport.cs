using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Protocol.Versioning;

namespace DovraBirds.Diagnostics;

/// <summary>
/// What a player can send after a crash: a "crash-TIME.txt" beside the log files with the version, the system,
/// the exception with its stack and the last log lines.
/// </summary>
internal static class CrashReport
{
    /// <summary>Writes the crash file; its path, or null when even that could not be written.</summary>
    public static string? Write(Exception exception, string folder, IReadOnlyList<string> lastLines, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(lastLines);
        var text = new StringBuilder()
            .AppendLine(CultureInfo.InvariantCulture, $"Dovra Birds {ProductVersion.Text}{(ProductVersion.Commit.Length > 0 ? " (" + ProductVersion.Commit + ")" : string.Empty)} crashed at {utcNow:yyyy-MM-ddTHH:mm:ssZ}")
            .AppendLine(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}")
            .AppendLine()
            .AppendLine(exception.ToString())
            .AppendLine()
            .AppendLine(CultureInfo.InvariantCulture, $"The last {lastLines.Count} log lines:");
        foreach (var line in lastLines)
        {
            text.AppendLine(line);
        }

        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"crash-{utcNow:yyyyMMdd-HHmmss}.txt"));
            File.WriteAllText(path, text.ToString());
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
