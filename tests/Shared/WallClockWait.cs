namespace TestSupport;

/// <summary>Waiting in wall-clock time for something real servers do by themselves (a socket closed, a peer reconnected).</summary>
internal static class WallClockWait
{
    /// <summary>True as soon as <paramref name="condition"/> holds, false when <paramref name="seconds"/> of real time passed first.</summary>
    public static async Task<bool> UntilAsync(Func<Task<bool>> condition, double seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (await condition())
            {
                return true;
            }

            await Task.Delay(20);
        }

        return await condition();
    }

    public static Task<bool> UntilAsync(Func<bool> condition, double seconds) => UntilAsync(() => Task.FromResult(condition()), seconds);
}
