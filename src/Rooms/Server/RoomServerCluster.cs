using System.Net;
using Rooms.Placement;
using Rooms.Transport;

namespace Rooms.Server;

/// <summary>
/// Several room-server workers in one process, each a <see cref="RoomServerHost"/> with its own thread, its own
/// LiteNetLib manager and its own UDP port, sharing one directory: every room lives on one worker, whose core stays
/// single-threaded. Clients connect to the first port; a join is placed by the directory (new rooms on the worker
/// with the fewest) and a client whose room is on another worker is redirected there by the client API.
/// </summary>
public sealed class RoomServerCluster : IDisposable
{
    private readonly List<RoomServerHost> _hosts = [];

    private RoomServerCluster(InProcessRoomDirectory directory)
    {
        Directory = directory;
    }

    public IReadOnlyList<RoomServerHost> Workers => _hosts;

    public InProcessRoomDirectory Directory { get; }

    /// <summary>The port clients connect to (the first worker's).</summary>
    public int Port => _hosts[0].Port;

    public double CpuSeconds => _hosts.Sum(h => h.CpuSeconds);

    public static RoomServerCluster StartUdp(IPAddress bind, int port, int workers, RoomServerOptions? options = null,
        IAuthenticationProvider? authentication = null, IWebHookSink? webHooks = null, Action<string>? log = null, TimeSpan? statsInterval = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        options ??= new RoomServerOptions();
        var transports = new List<UdpServerTransport>();
        try
        {
            for (var i = 0; i < workers; i++)
            {
                transports.Add(RoomServerHost.CreateUdpTransport(bind, i == 0 ? port : 0, options));
            }
        }
        catch
        {
            transports.ForEach(t => t.Dispose());
            throw;
        }

        // Workers are reached on the host the client already uses, at their own ports.
        var nodes = transports.Select((t, i) => new RoomNode("w" + i, "", t.Port)).ToList();
        var cluster = new RoomServerCluster(new InProcessRoomDirectory(nodes));
        var key = options.HandshakeKey ?? Security.RoomServerKey.CreateEphemeral();
        cluster._ownKey = options.HandshakeKey is null ? key : null;
        var clock = new RealClock();
        for (var i = 0; i < workers; i++)
        {
            // One worker places its own players, exactly as a lone server does.
            var workerOptions = options with { Directory = workers > 1 ? cluster.Directory : options.Directory, NodeId = nodes[i].Id, HandshakeKey = key };
            cluster._hosts.Add(RoomServerHost.StartUdp(transports[i], clock, workerOptions, authentication, webHooks, log, statsInterval, "RoomServer-" + i));
        }

        return cluster;
    }

    private Security.RoomServerKey? _ownKey;

    public void Dispose()
    {
        foreach (var host in _hosts)
        {
            host.Dispose();
        }

        _ownKey?.Dispose();
    }
}
