/*
 * Starts a private redis-server process for tests and removes it again. The constructor does the
 * whole start: it makes a temporary folder, finds a port, launches the process and returns once
 * that port accepts a TCP connection, so a constructed instance is ready for clients. Dispose
 * kills the process and deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Rooms.TestKit;

/// <summary>A throw-away redis-server on a free loopback port, with nothing saved to disk.</summary>
public sealed class RedisTestServer : IDisposable
{
    private readonly Process _process;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dovra-redis-" + Guid.NewGuid().ToString("N"));

    public RedisTestServer()
    {
        Directory.CreateDirectory(_folder);
        // Binding to port 0 makes the system pick an unused port. The listener has to be stopped
        // before redis-server starts, as both want the same port.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
        }

        var info = new ProcessStartInfo("redis-server")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder,
        };
        foreach (var arg in new[] { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _folder })
        {
            info.ArgumentList.Add(arg);
        }

        try
        {
            _process = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("redis-server is not installed (Debian: apt-get install redis-server; .ci/run does it).", e);
        }

        // Both redirected streams are drained, because a full pipe would block redis-server on its
        // next write.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var end = DateTime.UtcNow.AddSeconds(10);
        // A refused connection means the server is not listening yet, so it is tried again every
        // 50 ms for up to 10 seconds.
        while (DateTime.UtcNow < end)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }

        throw new InvalidOperationException("redis-server did not listen in time");
    }

    public int Port { get; }

    public string Configuration => "127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        try
        {
            _process.Kill();
            // The process should be gone before its working folder is deleted.
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
