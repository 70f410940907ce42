using System.Diagnostics;
using System.Globalization;

namespace Rooms.Server;

/// <summary>CPU time of one thread, read from the scheduler statistics (Linux; elsewhere the process's total).</summary>
internal static class ThreadCpu
{
    /// <summary>The operating system's id of the calling thread, or 0 where it cannot be found.</summary>
    public static int CurrentThreadOsId()
    {
        try
        {
            var target = new DirectoryInfo("/proc/thread-self").ResolveLinkTarget(false)?.Name;
            return int.TryParse(target, NumberStyles.None, CultureInfo.InvariantCulture, out var tid) ? tid : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Nanoseconds of CPU the thread has used so far.</summary>
    public static long Nanoseconds(int osThreadId)
    {
        if (osThreadId != 0)
        {
            try
            {
                var text = File.ReadAllText($"/proc/self/task/{osThreadId}/schedstat");
                var end = text.IndexOf(' ', StringComparison.Ordinal);
                return long.Parse(text.AsSpan(0, end > 0 ? end : text.Length), CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
            }
        }

        return (long)(Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds * 1e6);
    }
}
