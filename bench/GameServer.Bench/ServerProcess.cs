using System.Diagnostics;

/// <summary>The game server in a child process of the benchmark, so its CPU time can be read on its own.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    public TimeSpan CpuTime
    {
        get
        {
            // Process caches what it has read; without Refresh a second reading could repeat the
            // first, and Load's difference would be wrong.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>The game server on <paramref name="database"/>, with its own files (the rooms key) in <paramref name="folder"/>.</summary>
    public static Task<ServerProcess> Start(string database, string folder) => Launch("serve", database, folder);

    /// <summary>The bare Kestrel endpoint serving the two files' bytes.</summary>
    public static Task<ServerProcess> StartBare(string birdsFile, string topPlayersFile) => Launch("serve-bare", birdsFile, topPlayersFile);

    private static async Task<ServerProcess> Launch(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        var process = Process.Start(info)!;
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.StartsWith("listening ", StringComparison.Ordinal))
            {
                // The rest of its output (log lines) is read and dropped, so a full pipe never stalls it.
                _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                return new ServerProcess(process, new Uri(line["listening ".Length..]));
            }
        }

        throw new InvalidOperationException("The server process did not start.");
    }

    public void Dispose()
    {
        // The empty line completes the read that Serve waits on, so the host shuts down in order;
        // the child is killed only if that takes over 10 seconds.
        _process.StandardInput.WriteLine();
        if (!_process.WaitForExit(10_000))
        {
            _process.Kill();
        }

        _process.Dispose();
    }
}
