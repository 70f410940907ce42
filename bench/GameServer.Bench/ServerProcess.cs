/*
 * Runs this same assembly again under dotnet with the "serve" argument and ties the child's life
 * to this object. The constructor is private, so an instance exists only after Start has read the
 * child's address.
 */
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

    public static async Task<ServerProcess> Start(string database)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        info.ArgumentList.Add("serve");
        info.ArgumentList.Add(database);
        var process = Process.Start(info)!;
        // Lines before the address are skipped. A null line means the child closed its output,
        // usually by exiting, and leads to the exception below.
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.StartsWith("listening ", StringComparison.Ordinal))
            {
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
