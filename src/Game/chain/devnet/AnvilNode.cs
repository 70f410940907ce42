using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.Chain.Devnet;

/// <summary>
/// One anvil process on a loopback port. It runs under a small shell watchdog that holds the read end of a pipe
/// from this process: when this process ends in any way, even killed, the pipe closes and the watchdog stops
/// anvil, so no chain outlives the game or the test that started it.
/// </summary>
public sealed partial class AnvilNode : IAsyncDisposable
{
    // anvil runs in the background; a reader of this process's pipe stops it when the pipe closes; the shell ends
    // when anvil does, for whatever reason, with its exit code.
    private const string Watchdog =
        "exec 3<&0; \"$0\" \"$@\" <&- & pid=$!; (cat <&3 >/dev/null; kill $pid 2>/dev/null) & reader=$!; exec 3<&-; "
        + "wait $pid; code=$?; kill $reader 2>/dev/null; exit $code";

    private readonly Process _process;
    private readonly Action<string>? _output;
    private bool _disposed;

    private AnvilNode(Process process, int port, Action<string>? output)
    {
        _process = process;
        Port = port;
        _output = output;
    }

    /// <summary>The port anvil listens on (127.0.0.1).</summary>
    public int Port { get; }

    /// <summary>The JSON-RPC endpoint, "http://127.0.0.1:PORT/".</summary>
    public string RpcUrl => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{Port}/");

    /// <summary>True once the anvil process has ended.</summary>
    public bool HasExited => _disposed || _process.HasExited;

    /// <summary>
    /// Starts anvil at <paramref name="anvilPath"/> on 127.0.0.1:<paramref name="port"/> (0: a free port the system
    /// picks) with <paramref name="chainId"/>, and completes when it listens. Every line anvil writes after that goes
    /// to <paramref name="output"/> when given. Throws <see cref="InvalidOperationException"/> when it does not start.
    /// </summary>
    public static async Task<AnvilNode> StartAsync(string anvilPath, int port, int chainId, Action<string>? output = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(anvilPath);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        var info = new ProcessStartInfo("sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            "-c", Watchdog, anvilPath,
            "--host", "127.0.0.1",
            "--port", port.ToString(CultureInfo.InvariantCulture),
            "--chain-id", chainId.ToString(CultureInfo.InvariantCulture),
        })
        {
            info.ArgumentList.Add(arg);
        }

        var process = new Process { StartInfo = info };
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var early = new ConcurrentQueue<string>();
        AnvilNode? node = null;
        void OnLine(string? line)
        {
            if (line is null)
            {
                return;
            }

            if (!listening.Task.IsCompleted)
            {
                early.Enqueue(line);

                var match = ListeningLine().Match(line);
                if (match.Success)
                {
                    listening.TrySetResult(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
                }

                return;
            }

            node?._output?.Invoke(line);
        }

        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("anvil stopped before it listened"));
        try
        {
            process.Start();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            process.Dispose();
            throw new InvalidOperationException($"anvil could not be started: {e.Message}", e);
        }

        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var bound = await listening.Task.WaitAsync(TimeSpan.FromSeconds(30), cancellationToken).ConfigureAwait(false);
            node = new AnvilNode(process, bound, output);
            return node;
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or OperationCanceledException)
        {
            Stop(process);
            process.Dispose();
            var said = string.Join(" | ", early.TakeLast(5));

            if (e is OperationCanceledException)
            {
                throw;
            }

            throw new InvalidOperationException($"anvil did not start on port {port}: {(said.Length > 0 ? said : e.Message)}", e);
        }
    }

    /// <summary>Completes when the anvil process ends.</summary>
    public Task WaitForExitAsync(CancellationToken cancellationToken = default) => _process.WaitForExitAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Stop(_process);
        try
        {
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await _process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private static void Stop(Process process)
    {
        try
        {
            // Closing the watchdog's pipe stops anvil and then the watchdog.
            process.StandardInput.Close();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            // Already gone.
        }
    }

    [GeneratedRegex(@"Listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ListeningLine();
}
