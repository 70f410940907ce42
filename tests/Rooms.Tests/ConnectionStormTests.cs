using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Rooms.Client;
using Rooms.Security;
using Rooms.Server;
using Rooms.Transport;

namespace Rooms.Tests;

/// <summary>Many clients arriving at once: turned away for a moment, tried again, all in; and what thousands of sessions cost.</summary>
public sealed class ConnectionStormTests
{
    [Fact]
    public void Clients_turned_away_as_busy_try_again_and_all_get_in()
    {
        // One handshake at a time: every client but the first is told the server is busy at least once.
        using var host = RoomServerHost.StartUdp(IPAddress.Loopback, 0, new RoomServerOptions { MaxHandshaking = 1 });
        var clients = Enumerable.Range(0, 8).Select(i =>
        {
            var settings = new RoomClientSettings { AppVersion = "1.0", ConnectTimeoutSeconds = 30 };
            settings.AuthValues.UserId = "default:storm" + i;
            settings.AuthValues.AddAuthParameter("Signature", "default:s" + i).AddAuthParameter("Address", "default:a" + i);
            return new RoomClient(new UdpClientTransport("127.0.0.1", host.Port), settings);
        }).ToList();
        try
        {
            var failures = new List<string>();
            foreach (var client in clients)
            {
                client.Disconnected += (cause, reason) => failures.Add($"{cause} {reason}");
                client.Connect();
            }

            var watch = Stopwatch.StartNew();
            while (!clients.All(c => c.IsConnectedAndReady) && failures.Count == 0 && watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                clients.ForEach(c => c.Service());
                Thread.Sleep(2);
            }

            Assert.Empty(failures);
            Assert.All(clients, c => Assert.True(c.IsConnectedAndReady));
            Assert.True(host.BusyRefusals > 0, "the server turned someone away");
            Assert.Contains(clients, c => c.ConnectRetries > 0);
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    [Theory]
    [InlineData(1, 0.125, 0.25)]
    [InlineData(2, 0.25, 0.5)]
    [InlineData(4, 1, 2)]
    [InlineData(5, 2, 4)]
    [InlineData(40, 2, 4)]
    public void Retry_pauses_double_up_to_a_few_seconds_with_a_random_share(int failures, double least, double most)
    {
        Assert.Equal(least, ConnectRetry.Pause(failures, 0), 6);
        Assert.Equal(most, ConnectRetry.Pause(failures, 1), 6);
    }

    [Fact]
    public void Thousands_of_sessions_keys_take_no_memory_mappings_of_their_own()
    {
        // The system allows about 65,000 mappings per process; keys kept in guarded pages of their own took several
        // each, and ten thousand players' sessions ended the server process.
        if (!File.Exists("/proc/self/maps"))
        {
            return;
        }

        var layer = new DatagramAuthLayer();
        var before = File.ReadLines("/proc/self/maps").Count();
        for (var i = 0; i < 2000; i++)
        {
            layer.Install(new IPEndPoint(IPAddress.Loopback, 10_000 + i), RandomNumberGenerator.GetBytes(32), RandomNumberGenerator.GetBytes(32), requireAtOnce: true);
        }

        var grown = File.ReadLines("/proc/self/maps").Count() - before;
        layer.Clear();
        Assert.True(grown < 500, $"2,000 sessions added {grown} memory mappings");
    }
}
