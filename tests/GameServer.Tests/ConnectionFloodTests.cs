/*
 * Checks that the server stands up to clients that connect and then say nothing. The first test
 * runs the server as a separate process with a low descriptor limit, fills it with sockets from a
 * background task while its own loop polls health, then stops the flood and judges the collected
 * results. The second gives a TestServer small limits and reads what each of six sockets gets
 * back. Both connect through Open, which binds a chosen loopback source address so that the server
 * sees different clients, and each test disposes the sockets it opened.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace GameServer.Tests;

/// <summary>Idle sockets by the thousand against the real server process: it keeps answering and stays up.</summary>
public sealed class ConnectionFloodTests(ITestOutputHelper output)
{
    /// <summary>
    /// Given to the server process and compared with the sockets opened at the end. The flood makes
    /// at most 200 x 10 = 2000 attempts, so a limit of 2000 or more could never be exceeded.
    /// </summary>
    private const int DescriptorLimit = 1024;

    [Fact]
    public async Task IdleSocketsBeyondTheDescriptorLimitNeitherStopHealthNorTheServer()
    {
        var folder = Path.Combine(Path.GetTempPath(), "dovra-gs-flood-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var server = ServerProcess.Start(Path.Combine(folder, "gs.db"), "flood-test-rooms-key-0123456789", DescriptorLimit);
        Assert.True(await server.WaitListeningAsync(TimeSpan.FromSeconds(60)), server.Output);

        // Twice the descriptor limit in idle sockets from ten other loopback addresses, held open, while a monitor
        // asks for /health on a new connection from 127.0.0.1 every quarter of a second.
        var sockets = new List<Socket>();
        using var stop = new CancellationTokenSource();
        var flood = Task.Run(async () =>
        {
            // Each round waits for its ten connects before the next begins, so no more than ten
            // are pending at once.
            for (var round = 0; round < 200 && !stop.IsCancellationRequested; round++)
            {
                // Range takes a start and a count, so the last byte runs from 2 to 11. The
                // monitor's own address stays out of the flood, and a cap per address that hits
                // the flood does not hit the monitor.
                var batch = Enumerable.Range(2, 10).Select(host => Open(new IPAddress([127, 0, 0, (byte)host]), server.Root.Port, stop.Token)).ToArray();
                foreach (var socket in await Task.WhenAll(batch))
                {
                    if (socket is not null)
                    {
                        lock (sockets)
                        {
                            sockets.Add(socket);
                        }
                    }
                }
            }
        });

        var checks = 0;
        var failures = new List<string>();
        var watch = Stopwatch.StartNew();
        // Ends early when the process dies, so that the death itself is reported and not a row of
        // failed checks.
        while (watch.Elapsed < TimeSpan.FromSeconds(20) && !server.Process.HasExited)
        {
            // A new handler per check forces a new connection. A pooled one could go on answering
            // after the server had stopped accepting.
            using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero }) { Timeout = TimeSpan.FromSeconds(5) };
            try
            {
                using var reply = await http.GetAsync(new Uri(server.Root, "health"));
                if (!reply.IsSuccessStatusCode)
                {
                    failures.Add($"{watch.Elapsed.TotalSeconds:F1} s: {(int)reply.StatusCode}");
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Failures are collected, not thrown, so the whole 20 s is measured and the flood
                // is still stopped in order.
                failures.Add($"{watch.Elapsed.TotalSeconds:F1} s: {e.GetType().Name} {e.Message}");
            }

            checks++;
            await Task.Delay(250);
        }

        await stop.CancelAsync();
        // Cancelling makes pending connects return null, so the flood ends normally. Only after
        // this wait is the list complete and no longer changing, which lets the code below read it
        // without the lock.
        await flood;
        var opened = sockets.Count;
        // Read before the sockets are closed, while the server still bears the load.
        var alive = !server.Process.HasExited;
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }

        output.WriteLine($"{opened} idle sockets opened against a server limited to {DescriptorLimit} descriptors; {checks - failures.Count} of {checks} health checks answered");
        Assert.True(alive, $"the server died with {opened} sockets opened:\n{server.Output}");
        Assert.True(failures.Count == 0, $"{failures.Count} of {checks} health checks failed with {opened} idle sockets opened: {string.Join("; ", failures.Take(10))}");
        // Without this the test could pass with hardly any load, for instance when most connects
        // timed out.
        Assert.True(opened > DescriptorLimit, $"only {opened} idle sockets were opened");
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task AnAddressGetsItsShareOfConnectionsAndASilentOneIsClosed()
    {
        await using var server = await TestServer.Start(o => o with
        {
            Limits = o.Limits with { MaxConnectionsPerAddress = 4, FirstRequestTimeout = TimeSpan.FromSeconds(1) },
        });
        var from = new IPAddress([127, 0, 0, 9]);
        var sockets = new List<Socket>();
        // Opened one after another, so the index tells the order: 0 to 3 fall within the cap of 4,
        // 4 and 5 exceed it. The operating system completes a connect before the server can turn
        // it away, so all six are expected to be non-null.
        for (var i = 0; i < 6; i++)
        {
            sockets.Add((await Open(from, server.Host.BaseAddress.Port, CancellationToken.None))!);
        }

        try
        {
            // The first four are let in: one asks and is answered, one says nothing and is closed; the two over the cap are closed.
            await sockets[0].SendAsync("GET /health HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray());
            Assert.StartsWith("HTTP/1.1 200", await Received(sockets[0]));
            // The one-second request timeout runs out well within the 10 s that Received waits. A
            // server that kept the socket open would make Received throw, not return "".
            Assert.Equal("", await Received(sockets[1]));
            Assert.Equal("", await Received(sockets[4]));
            Assert.Equal("", await Received(sockets[5]));
            Assert.True((await server.Client.GetBirds(server.DemoToken)).IsSuccess); // another address is not held to it
        }
        finally
        {
            sockets.ForEach(s => s.Dispose());
        }
    }

    /// <summary>What the server sent before it paused or closed ("" when it closed or reset without a word); 10 s at most.</summary>
    private static async Task<string> Received(Socket socket)
    {
        var buffer = new byte[4096];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            // An orderly close gives a count of 0 and so "". The 10 s timeout is not caught and
            // fails the test. This is a single receive of at most 4096 bytes, so callers should
            // rely only on the start of a reply.
            var count = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
            return System.Text.Encoding.ASCII.GetString(buffer, 0, count);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return "";
        }
    }

    /// <summary>A TCP connection from <paramref name="from"/> to this machine; null when it could not be made in 2 s.</summary>
    private static async Task<Socket?> Open(IPAddress from, int port, CancellationToken stop)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            // Must come before the connect, or the system would pick the source address itself.
            // Port 0 takes any free port.
            socket.Bind(new IPEndPoint(from, 0));
            // Ends the connect after 2 s or when the caller stops, whichever is first; both
            // surface as a cancellation and return null.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
            timeout.CancelAfter(TimeSpan.FromSeconds(2));
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), timeout.Token);
            return socket;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            // The caller gets only null here, so the socket has to be released now; on success the
            // caller owns it.
            socket.Dispose();
            return null;
        }
    }
}
