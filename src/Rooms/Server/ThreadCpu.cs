using System.Diagnostics;

namespace Rooms.Server;

/// <summary>CPU time of the calling thread.</summary>
internal static class ThreadCpu
{
    /// <summary>Nanoseconds of CPU the calling thread has used (Linux: scheduler statistics; elsewhere the process's share).</summary>
    public static long CurrentThreadNanoseconds()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            var end = text.IndexOf(' ', StringComparison.Ordinal);
            return long.Parse(text.AsSpan(0, end > 0 ? end : text.Length), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return (long)(Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds * 1e6);
        }
    }
}
