using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace TestSupport;

/// <summary>
/// One of the interop scripts of tests/Interop (the official WalletConnect SDK as a wallet or as an app) running
/// under node: commands go to its stdin, its events come back as JSON lines. The SDK comes from .tools/walletconnect,
/// where tests/Interop/install-walletconnect-sdk.sh puts it.
/// </summary>
internal sealed class SdkScript : IDisposable
{
    private readonly Process _process;
    private readonly List<JsonObject> _events = [];
    private readonly HashSet<JsonObject> _taken = [];
    private readonly StringBuilder _transcript = new();
    private readonly SemaphoreSlim _arrived = new(0);

    private SdkScript(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => OnLine(e.Data, fromStdout: true);
        _process.ErrorDataReceived += (_, e) => OnLine(e.Data, fromStdout: false);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The repository's root: the folder above the tests that holds tests/Interop.</summary>
    public static string Root { get; } = FindRoot();

    public static string SdkFolder => Path.Combine(Root, ".tools", "walletconnect");

    /// <summary>What the script said so far, for a failure's message.</summary>
    public string Transcript
    {
        get
        {
            lock (_transcript)
            {
                return _transcript.ToString();
            }
        }
    }

    /// <summary>Starts tests/Interop/<paramref name="script"/> with <paramref name="args"/>.</summary>
    public static SdkScript Start(string script, params string[] args)
    {
        if (!File.Exists(Path.Combine(SdkFolder, "node_modules", "@walletconnect", "sign-client", "package.json")))
        {
            throw new InvalidOperationException("The WalletConnect SDK is not installed: run bash tests/Interop/install-walletconnect-sdk.sh");
        }

        var start = new ProcessStartInfo("node")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.Combine(Root, "tests", "Interop"),
        };
        start.ArgumentList.Add(Path.Combine(Root, "tests", "Interop", script));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return new SdkScript(Process.Start(start) ?? throw new InvalidOperationException("node did not start"));
    }

    public void Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>
    /// The first event named <paramref name="name"/> (and matching <paramref name="match"/>) not handed out before;
    /// fails with the transcript when the script reports an error, exits, or <paramref name="seconds"/> pass first.
    /// </summary>
    public async Task<JsonObject> NextAsync(string name, Func<JsonObject, bool>? match = null, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        var drained = false;
        while (true)
        {
            lock (_events)
            {
                var found = _events.Find(e => !_taken.Contains(e) && e["event"]?.GetValue<string>() == name && (match is null || match(e)));
                if (found is not null)
                {
                    _taken.Add(found);
                    return found;
                }

                if (_events.Exists(e => e["event"]?.GetValue<string>() == "error"))
                {
                    throw new InvalidOperationException($"The SDK script failed while {name} was awaited:\n{Transcript}");
                }
            }

            var left = TimeSpan.FromSeconds(seconds) - watch.Elapsed;
            if (left <= TimeSpan.Zero || (drained && _arrived.CurrentCount == 0))
            {
                throw new TimeoutException($"The SDK script gave no {name} event:\n{Transcript}");
            }

            if (!drained && _process.HasExited)
            {
                // Its last lines may still be on their way through the reader threads: once both streams have ended,
                // the events are looked through one more time before the script counts as silent.
                _process.WaitForExit();
                drained = true;
                continue;
            }

            await _arrived.WaitAsync(left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
        }
    }

    /// <summary>True when an event of that name (and matching <paramref name="match"/>) arrived, handed out or not.</summary>
    public bool Saw(string name, Func<JsonObject, bool>? match = null)
    {
        lock (_events)
        {
            return _events.Exists(e => e["event"]?.GetValue<string>() == name && (match is null || match(e)));
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        // The semaphore is left to the collector: the process's reader threads may still release it after this.
        _process.Dispose();
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "tests", "Interop", "sdk-common.cjs")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("tests/Interop is not above the test's folder.");
    }

    private void OnLine(string? line, bool fromStdout)
    {
        if (line is null)
        {
            _arrived.Release();
            return;
        }

        lock (_transcript)
        {
            _transcript.AppendLine(line);
        }

        if (!fromStdout || !line.StartsWith('{'))
        {
            return;
        }

        try
        {
            if (JsonNode.Parse(line) is JsonObject message)
            {
                lock (_events)
                {
                    _events.Add(message);
                }

                _arrived.Release();
            }
        }
        catch (System.Text.Json.JsonException)
        {
            // Not one of the script's events.
        }
    }
}
