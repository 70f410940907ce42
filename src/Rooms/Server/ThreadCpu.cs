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
    public static long Nanoseconds(int osThreadId) =>
        ReadSchedStat(osThreadId, 0) ?? (long)(Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds * 1e6);

    /// <summary>
    /// Nanoseconds the thread has spent ready to run but waiting for a CPU (what other load on the
    /// machine costs it); 0 where the scheduler does not say.
    /// </summary>
    public static long WaitNanoseconds(int osThreadId) => ReadSchedStat(osThreadId, 1) ?? 0;

    private static long? ReadSchedStat(int osThreadId, int field)
    {
        if (osThreadId == 0)
        {
            return null;
        }

        try
        {
            var parts = File.ReadAllText($"/proc/self/task/{osThreadId}/schedstat").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return parts.Length > field && long.TryParse(parts[field], NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
