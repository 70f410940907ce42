using System.Diagnostics;
using System.Globalization;

namespace TestSupport;

/// <summary>
/// Scratch folders for tests, all under one folder of this test process that is removed when the process exits; a
/// run also removes what earlier runs' processes left behind when they were ended before their exit handler ran.
/// </summary>
internal static class ScratchFolders
{
    private static readonly string Prefix = "dovra-" + typeof(ScratchFolders).Assembly.GetName().Name!.ToLowerInvariant() + "-";
    private static readonly Lazy<string> Root = new(CreateRoot);

    /// <summary>A new empty folder, named after <paramref name="purpose"/>.</summary>
    public static string Create(string purpose)
    {
        var path = Path.Combine(Root.Value, purpose + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    private static string CreateRoot()
    {
        foreach (var stale in Directory.GetDirectories(Path.GetTempPath(), Prefix + "*"))
        {
            if (int.TryParse(Path.GetFileName(stale)[Prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && !IsAlive(pid))
            {
                TryDelete(stale);
            }
        }

        var root = Path.Combine(Path.GetTempPath(), Prefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(root);
        return root;
    }

    private static bool IsAlive(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still in use or already going; the next run sweeps it.
        }
    }
}
