using System.Net;
using Rooms.Placement;
using Rooms.Transport;

namespace Rooms.Server;

/// <summary>
/// Several room-server workers in one process, each a <see cref="RoomServerHost"/> with its own thread, its own
/// LiteNetLib manager and its own UDP port, sharing one directory: every room lives on one worker, whose core stays
/// single-threaded. With more than one worker, clients first reach a front worker on the public port that holds no
/// rooms: it runs the handshakes and asks the directory where each join goes (new rooms on the worker with the
/// fewest), and the client API follows the redirect there. So a connection storm is answered by a thread that no
/// stream keeps busy, and no room's states wait behind a crowd of handshakes. A lone worker (and the first worker of a
/// node that shares a directory with other nodes but runs one worker) serves the public port itself.
/// </summary>
public sealed class RoomServerCluster : IDisposable
{
    private readonly List<RoomServerHost> _hosts = [];

    private RoomServerCluster(IRoomDirectory directory)
    {
        Directory = directory;
    }

    /// <summary>
    /// The workers worth running on this machine: a quarter of its cores, 1 to 8. One worker sends every room's states
    /// one receiver after another (about 10 µs a datagram here), so a state that arrives with others waits for their
    /// receivers too; on several workers unrelated rooms send side by side. A quarter leaves the rest of the machine to
    /// the system's own network work and to whatever else runs there. (The benchmark's default; the room-server command
    /// keeps one unless told, since every worker needs its own reachable port.)
    /// </summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount / 4, 1, 8);

    /// <summary>The workers that hold rooms.</summary>
    public IReadOnlyList<RoomServerHost> Workers => _hosts;

    /// <summary>The front worker on the public port (handshakes and placement, no rooms), when there are several workers.</summary>
    public RoomServerHost? Front { get; private set; }

    /// <summary>Every thread of the cluster: the front (if any) and the workers.</summary>
    public IEnumerable<RoomServerHost> Threads => Front is null ? _hosts : _hosts.Prepend(Front);

    /// <summary>The directory the workers share: this process's own, or Redis shared with other nodes.</summary>
    public IRoomDirectory Directory { get; }

    /// <summary>The directory ids of the workers.</summary>
    public IReadOnlyList<RoomNode> Nodes { get; private set; } = [];

    /// <summary>The port clients connect to (the front's, or the lone worker's).</summary>
    public int Port => Front?.Port ?? _hosts[0].Port;

    public double CpuSeconds => Threads.Sum(h => h.CpuSeconds);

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
        // One set of per-address counts for every port and worker.
        options ??= new RoomServerOptions();
        options = options with { Limits = options.Limits ?? new AddressLimits() };
        var transports = new List<UdpServerTransport>();
        UdpServerTransport? front = null;
        try
        {
            if (workers > 1)
            {
                front = RoomServerHost.CreateUdpTransport(bind, port, options);
            }

            for (var i = 0; i < workers; i++)
            {
                transports.Add(RoomServerHost.CreateUdpTransport(bind, i == 0 && front is null ? port : 0, options));
            }
        }
        catch
        {
            transports.ForEach(t => t.Dispose());
            front?.Dispose();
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
            front?.Dispose();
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

        if (front is not null)
        {
            // Not a node of the directory: every placement it asks for names a worker, and the client is redirected there.
            var frontOptions = options with { Directory = cluster.Directory, NodeId = prefix + "front", HandshakeKey = key };
            cluster.Front = RoomServerHost.StartUdp(front, clock, frontOptions, authentication, webHooks, log, statsInterval, "RoomServer-front");
        }

        return cluster;
    }

    private Security.RoomServerKey? _ownKey;

    /// <summary>Stops every worker and drops the shared directory's connection without leaving it, as a crash would (tests).</summary>
    internal void Kill()
    {
        foreach (var host in Threads)
        {
            host.Dispose();
        }

        (Directory as RedisRoomDirectory)?.Abandon();
        _hosts.Clear();
        Front = null;
    }

    public void Dispose()
    {
        foreach (var host in Threads)
        {
            host.Dispose();
        }

        (Directory as IDisposable)?.Dispose();
        _ownKey?.Dispose();
    }
}
