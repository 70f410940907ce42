/*
 * Checks what the display probe reports for an X server with OpenGL, one without it and one that
 * has ended. Each test starts a real Xvfb through the nested XServer, which waits until the server
 * has named its display, and passes that name to the probe. A null answer means that no problem
 * was found.
 */
using System.Diagnostics;
using Engine.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>The check before the window opens, against real X servers of its own (Xvfb, with and without OpenGL).</summary>
public class DisplayProbeTests
{
    [Theory]
    [InlineData("", null)]
    [InlineData("-extension GLX", "has no OpenGL (its GLX extension is missing)")]
    public async Task A_display_without_OpenGL_is_named_before_the_window_is_tried(string serverArgs, string? expected)
    {
        using var server = await XServer.StartAsync(serverArgs);
        var problem = DisplayProbe.Problem(server.Display);
        if (expected is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.Contains(expected, problem, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_display_that_has_gone_does_not_answer()
    {
        string display;
        // The server is ended before the probe runs, and only its display name outlives the block.
        using (var server = await XServer.StartAsync(string.Empty))
        {
            display = server.Display;
        }

        Assert.Equal($"the X display '{display}' does not answer", DisplayProbe.Problem(display));
    }

    /// <summary>An Xvfb on a display number it picks itself (-displayfd), ended with the test.</summary>
    private sealed class XServer : IDisposable
    {
        private readonly Process _process;

        private XServer(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        public static async Task<XServer> StartAsync(string extraArgs)
        {
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
            // Splitting turns "-extension GLX" into two arguments, while empty extra arguments add
            // none.
            foreach (var arg in $"-displayfd 1 -nolisten tcp -screen 0 320x240x24 {extraArgs}".Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                start.ArgumentList.Add(arg);
            }

            var process = Process.Start(start)!;
            // Standard error is drained, as a full pipe could block the server.
            _ = process.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // Xvfb writes its display number to descriptor 1, standard output, so "5" becomes
            // ":5". An exit without a number gives null and fails the assertion.
            var number = await process.StandardOutput.ReadLineAsync(limit.Token);
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
            return new XServer(process, ":" + number!.Trim());
        }

        public void Dispose()
        {
            _process.Kill();
            // Waits for the real end, so that a probe made afterwards cannot still get an answer.
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}
