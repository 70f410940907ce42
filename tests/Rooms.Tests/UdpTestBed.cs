using System.Diagnostics;
using System.Net;
using Rooms.Client;
using Rooms.Server;
using Rooms.TestKit;
using Rooms.Transport;

namespace Rooms.Tests;

/// <summary>The real room server over UDP on 127.0.0.1 with a free port, in real time.</summary>
public sealed class UdpTestBed : IRoomTestBed
{
    private readonly RoomServerHost _host = RoomServerHost.StartUdp(IPAddress.Loopback, 0);
    private readonly RealClock _clock = new();
    private readonly List<RoomClient> _clients = [];
    private readonly Dictionary<RoomClient, UdpLinkCutter> _cutters = [];
    private int _guests;

    public double ServerTime => _host.Server.ServerTime;

    public RoomClient CreateClient(string? userId = null, string? signature = null) => Create(userId, signature, _host.Port, null);

    public RoomClient CreateCuttableClient(string? userId = null)
    {
        var cutter = new UdpLinkCutter(new IPEndPoint(IPAddress.Loopback, _host.Port));
        // Connects to the cutter's port instead of the host's, so the traffic passes through it.
        return Create(userId, null, cutter.Port, cutter);
    }

    /// <summary>
    /// Works only for clients from CreateCuttableClient; the lookup throws for others.
    /// </summary>
    public void Cut(RoomClient client, double seconds) => _cutters[client].Cut(TimeSpan.FromSeconds(seconds));

    private RoomClient Create(string? userId, string? signature, int port, UdpLinkCutter? cutter)
    {
        // Keeps default identities distinct: the first client becomes default:udp1 with s1 and a1.
        var n = ++_guests;
        var settings = new RoomClientSettings { AppVersion = "1.0" };
        settings.AuthValues.UserId = userId ?? $"default:udp{n}";
        settings.AuthValues.AddAuthParameter("Signature", signature ?? $"default:s{n}").AddAuthParameter("Address", $"default:a{n}");
        var client = new RoomClient(new UdpClientTransport("127.0.0.1", port), settings, _clock);
        _clients.Add(client);
        if (cutter is not null)
        {
            _cutters[client] = cutter;
        }

        return client;
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds = 5)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < maxSeconds)
        {
            foreach (var client in _clients)
            {
                client.Service();
            }

            if (condition())
            {
                return true;
            }

            Thread.Sleep(1);
        }

        // Gives the condition a last chance after the time is up, so it is evaluated even when
        // maxSeconds is 0.
        return condition();
    }

    public void Run(double seconds) => RunUntil(() => false, seconds);

    public void Dispose()
    {
        // Clients go first, while the cutters and host they talk to still exist.
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        foreach (var cutter in _cutters.Values)
        {
            cutter.Dispose();
        }

        _host.Dispose();
    }
}
