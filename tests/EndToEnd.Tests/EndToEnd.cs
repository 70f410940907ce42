/*
 * Picks loopback ports by binding to port 0 and reading back the system's choice; the socket
 * closes on return so that the process under test can bind the port. WaitForAsync polls a
 * condition every 100 ms.
 */
using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests;

/// <summary>What the end-to-end tests share: free loopback ports and waiting for a process to get ready.</summary>
internal static class EndToEnd
{
    public static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public static int FreeTcpPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public static async Task WaitForAsync(Func<bool> condition, TimeSpan timeout, GameProcess process)
    {
        var end = DateTime.UtcNow + timeout;
        while (!condition())
        {
            // An exited process fails the wait at once, without using up the timeout.
            Assert.True(DateTime.UtcNow < end && process.ExitCode is null, "the process did not get ready:\n" + process.Output);
            await Task.Delay(100);
        }
    }
}
