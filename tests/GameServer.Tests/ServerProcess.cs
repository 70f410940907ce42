using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace GameServer.Tests;

/// <summary>`dovra-birds game-server` as a process of its own (what the operators run), with its output kept.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly System.Text.StringBuilder _output = new();

    private ServerProcess(Process process, Uri root)
    {
        Process = process;
        Root = root;
    }

    public Process Process { get; }

    public Uri Root { get; }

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

    /// <summary>Starts the server on a free loopback port; with <paramref name="openFiles"/>, under that descriptor limit.</summary>
    public static ServerProcess Start(string database, string roomsKey, int? openFiles = null, params string[] extra)
    {
        var port = FreePort();
        var root = new Uri($"http://127.0.0.1:{port}/");
        var command = new List<string> { Executable, "game-server", "--urls", root.AbsoluteUri.TrimEnd('/'), "--database", database, "--rooms-key", roomsKey, "--development" };
        command.AddRange(extra);
        var info = openFiles is { } limit
            ? new ProcessStartInfo("bash") { ArgumentList = { "-c", $"ulimit -n {limit} && exec dotnet \"$@\"", "game-server" } }
            : new ProcessStartInfo("dotnet");
        foreach (var arg in command)
        {
            info.ArgumentList.Add(arg);
        }

        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        var process = Process.Start(info)!;
        var server = new ServerProcess(process, root);
        process.OutputDataReceived += (_, e) => server.Append(e.Data);
        process.ErrorDataReceived += (_, e) => server.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    /// <summary>Waits until the server says it listens; false when it exited or did not within <paramref name="timeout"/>.</summary>
    public async Task<bool> WaitListeningAsync(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end && !Process.HasExited)
        {
            if (Output.Contains("game server listening", StringComparison.Ordinal))
            {
                return true;
            }

            await Task.Delay(100);
        }

        return false;
    }

    public void Dispose()
    {
        try
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }

        Process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is not null)
        {
            lock (_output)
            {
                _output.AppendLine(line);
            }
        }
    }

    /// <summary>The game's entry assembly, built beside this project's output by the project reference.</summary>
    public static string Executable => TestSupport.GameExecutable.Path;

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
