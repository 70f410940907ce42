using System.Diagnostics;
using Rooms.Client;
using Rooms.Transport;

namespace Rooms.Tests;

/// <summary>Guest clients of a room server over UDP, and the loop that services them until something holds.</summary>
internal static class UdpGuests
{
    /// <summary>A guest client (user "default:NAME") of the server on loopback <paramref name="port"/>.</summary>
    public static RoomClient New(int port, string name)
    {
        var settings = new RoomClientSettings { AppVersion = "1.0" };
        settings.AuthValues.UserId = "default:" + name;
        settings.AuthValues.AddAuthParameter("Signature", "default:s" + name).AddAuthParameter("Address", "default:a" + name);
        return new RoomClient(new UdpClientTransport("127.0.0.1", port), settings);
    }

    /// <summary>Services every client until <paramref name="condition"/> holds or <paramref name="seconds"/> of real time passed.</summary>
    public static bool Pump(List<RoomClient> clients, Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            foreach (var client in clients)
            {
                client.Service();
            }

            if (condition())
            {
                return true;
            }

            Thread.Sleep(2);
        }

        return condition();
    }
}
