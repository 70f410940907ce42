using Engine.Timing;

namespace Engine.Hosting;

/// <summary>The loop of a windowed client: frames until the window closes or the game quits, paced to a frame rate.</summary>
public static class FrameLoop
{
    /// <summary>
    /// Steps <paramref name="app"/> until its window asks to close, <see cref="App.Quit"/> was called or the token
    /// is cancelled. With <paramref name="targetFps"/> 0 it does not sleep (the backend's vsync paces it).
    /// </summary>
    public static void Run(App app, double targetFps = 60, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(app);
        var clock = new SystemClock();
        var frame = targetFps > 0 ? 1.0 / targetFps : 0;
        while (!app.Window.ShouldClose && !app.IsQuitRequested && !cancellationToken.IsCancellationRequested)
        {
            var started = clock.Now;
            app.Step();
            var wait = frame - (clock.Now - started);
            if (wait > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
    }
}
