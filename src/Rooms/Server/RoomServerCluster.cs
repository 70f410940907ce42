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

    private RoomServerCluster(IRoomDirectory directory)
    {
        Directory = directory;
    }

    public IReadOnlyList<RoomServerHost> Workers => _hosts;

    /// <summary>The directory the workers share: this process's own, or Redis shared with other nodes.</summary>
    public IRoomDirectory Directory { get; }

    /// <summary>The directory ids of the workers.</summary>
    public IReadOnlyList<RoomNode> Nodes { get; private set; } = [];

    /// <summary>The port clients connect to (the first worker's).</summary>
    public int Port => _hosts[0].Port;

    public double CpuSeconds => _hosts.Sum(h => h.CpuSeconds);

    /// <param name="sharedDirectory">
    /// Makes the directory shared with other nodes (Redis) from this process's workers; null keeps the directory in
    /// this process (and a lone worker places its own players).
    /// </param>
    /// <param name="nodeId">This process's name in a shared directory; its workers are NODE-w0, NODE-w1, ...</param>
    /// <param name="advertiseHost">The host other nodes' clients reach this one at; empty: the host they already use.</param>
    public static RoomServerCluster StartUdp(IPAddress bind, int port, int workers, RoomServerOptions? options = null,
        IAuthenticationProvider? authentication = null, IWebHookSink? webHooks = null, Action<string>? log = null, TimeSpan? statsInterval = null,
        Func<IReadOnlyList<RoomNode>, IRoomDirectory>? sharedDirectory = null, string nodeId = "", string advertiseHost = "")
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

        // Workers are reached on the host the client already uses (or the advertised one), at their own ports.
        var prefix = string.IsNullOrEmpty(nodeId) ? "" : nodeId + "-";
        var nodes = transports.Select((t, i) => new RoomNode(prefix + "w" + i, advertiseHost, t.Port)).ToList();
        IRoomDirectory directory;
        try
        {
            directory = sharedDirectory?.Invoke(nodes) ?? new InProcessRoomDirectory(nodes);
        }
        catch
        {
            transports.ForEach(t => t.Dispose());
            throw;
        }

        var shared = sharedDirectory is not null;
        var cluster = new RoomServerCluster(directory) { Nodes = nodes };
        var key = options.HandshakeKey ?? Security.RoomServerKey.CreateEphemeral();
        cluster._ownKey = options.HandshakeKey is null ? key : null;
        var clock = new RealClock();
        for (var i = 0; i < workers; i++)
        {
            // One worker places its own players, exactly as a lone server does.
            var workerOptions = options with { Directory = workers > 1 || shared ? cluster.Directory : options.Directory, NodeId = nodes[i].Id, HandshakeKey = key };
            cluster._hosts.Add(RoomServerHost.StartUdp(transports[i], clock, workerOptions, authentication, webHooks, log, statsInterval, "RoomServer-" + i));
        }

        return cluster;
    }

    private Security.RoomServerKey? _ownKey;

    /// <summary>Stops every worker and drops the shared directory's connection without leaving it, as a crash would (tests).</summary>
    internal void Kill()
    {
        foreach (var host in _hosts)
        {
            host.Dispose();
        }

        (Directory as RedisRoomDirectory)?.Abandon();
        _hosts.Clear();
    }

    public void Dispose()
    {
        foreach (var host in _hosts)
        {
            host.Dispose();
        }

        (Directory as IDisposable)?.Dispose();
        _ownKey?.Dispose();
    }
}
