/*
 * Checks two helpers used around starting the servers: PortCheck, which says in one sentence that
 * a port is taken or returns null, and ServerConsole.LevelOf, which derives a log level from the
 * text of a room-server line. The port test takes real loopback ports, asks while they are held
 * and asks again after releasing them.
 */
using System.Net;
using System.Net.Sockets;
using DovraBirds.Commands;
using DovraBirds.Diagnostics;
using Microsoft.Extensions.Logging;

namespace DovraBirds.Tests;

public class ServerStartTests
{
    [Fact]
    public void A_taken_port_is_one_sentence_and_a_free_one_nothing()
    {
        using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system choose a free port, so the test does not depend on a fixed number
        // being available.
        udp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var udpPort = ((IPEndPoint)udp.LocalEndPoint!).Port;
        Assert.Equal($"UDP port {udpPort} on 127.0.0.1 is in use (another room server?).", PortCheck.UdpInUse(IPAddress.Loopback, udpPort));

        var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        var tcpPort = ((IPEndPoint)tcp.LocalEndpoint).Port;
        try
        {
            Assert.Equal($"http://127.0.0.1:{tcpPort}: port {tcpPort} is in use (another game server?).", PortCheck.TcpInUse([$"http://127.0.0.1:{tcpPort}"]));
            // The same listener is asked for by name: localhost must be recognised as the loopback
            // address, and the message repeats the URL as it was given.
            Assert.Equal($"http://localhost:{tcpPort}: port {tcpPort} is in use (another game server?).", PortCheck.TcpInUse([$"http://localhost:{tcpPort}"]));
        }
        finally
        {
            tcp.Stop();
        }

        Assert.Null(PortCheck.TcpInUse([$"http://127.0.0.1:{tcpPort}"]));
        // Released before the using would do it, because the port must be free for the last check.
        // The second dispose at the end of the method does nothing.
        udp.Dispose();
        Assert.Null(PortCheck.UdpInUse(IPAddress.Loopback, udpPort));
    }

    /// <summary>
    /// The level follows the wording, not single words: the first row mentions web hooks and stays
    /// Information, while "web hook failed" is a Warning. Lines that begin with "udp" carry their
    /// own level word, and "udp Info" is lowered to Debug.
    /// </summary>
    [Theory]
    [InlineData("room server listening on udp 0.0.0.0:5055; guest sign-in only, no web hooks", LogLevel.Information)]
    [InlineData("room abc created by u1", LogLevel.Information)]
    [InlineData("error: System.InvalidOperationException: boom", LogLevel.Error)]
    [InlineData("connection 4: error handling JoinRoom: System.Exception: x", LogLevel.Error)]
    [InlineData("udp Error: [NM] socket closed", LogLevel.Error)]
    [InlineData("join of u1 to room r refused: full", LogLevel.Warning)]
    [InlineData("web hook failed: timeout", LogLevel.Warning)]
    [InlineData("log: 12 lines dropped in the last second (more than 100 a second)", LogLevel.Warning)]
    [InlineData("udp Warning: packet too big", LogLevel.Warning)]
    [InlineData("udp Info: connected", LogLevel.Debug)]
    public void A_room_server_line_gets_the_level_its_words_say(string line, LogLevel expected) =>
        Assert.Equal(expected, ServerConsole.LevelOf(line));
}
