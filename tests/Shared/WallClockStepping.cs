namespace TestSupport;

/// <summary>Stepping frames while real servers or the thread pool (a game server, a chain, a file read) answer in wall-clock time.</summary>
internal static class WallClockStepping
{
    /// <summary>
    /// Calls <paramref name="step"/> until <paramref name="condition"/> holds or <paramref name="seconds"/> of real
    /// time have passed; each frame gives the servers' answers a moment to arrive.
    /// </summary>
    public static bool RunUntil(Action step, Func<bool> condition, double seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }

            step();
            Thread.Sleep(1);
        }

        return condition();
    }
}
