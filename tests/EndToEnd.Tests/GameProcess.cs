using System.Diagnostics;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>One run of the game executable with its output collected.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly string _home = Path.Combine(Path.GetTempPath(), "dovra-e2e-home-" + Guid.NewGuid().ToString("N"));

    public GameProcess(params string[] args)
        : this(null, new Dictionary<string, string>(), args)
    {
    }

    /// <param name="environment">Variables set for the process besides its own data and settings folders.</param>
    public GameProcess(IReadOnlyDictionary<string, string> environment, params string[] args)
        : this(null, environment, args)
    {
    }

    private GameProcess(string? networkNamespace, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var info = new ProcessStartInfo(networkNamespace is null ? "dotnet" : "ip")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // A data and settings folder of its own: the run never reads or leaves anything in the user's (a room
        // server's key, a signed-in session, preferences), and side-by-side runs never share one.
        info.Environment["XDG_DATA_HOME"] = Path.Combine(_home, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(_home, "cache");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(_home, "state");
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        if (networkNamespace is not null)
        {
            foreach (var arg in new[] { "netns", "exec", networkNamespace, "dotnet" })
            {
                info.ArgumentList.Add(arg);
            }
        }

        info.ArgumentList.Add(Executable);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>A run on another host: inside the network namespace of one of a deployment's hosts.</summary>
    public static GameProcess OnHost(string networkNamespace, params string[] args) => new(networkNamespace, new Dictionary<string, string>(), args);

    /// <summary>The game's entry assembly, built beside this project's output by the project reference.</summary>
    public static string Executable => TestSupport.GameExecutable.Path;

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public int? ExitCode => _process.HasExited ? _process.ExitCode : null;

    public async Task<int> WaitAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        await _process.WaitForExitAsync(cancel.Token);
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // The process never wrote anything.
        }
        catch (IOException)
        {
            // Still held by a child being torn down; it is only a temporary folder.
        }
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_output)
        {
            _output.AppendLine(line);
        }
    }
}
