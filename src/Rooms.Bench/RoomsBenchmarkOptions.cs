namespace Rooms.Bench;

/// <summary>Settings of the rooms benchmark.</summary>
public sealed record RoomsBenchmarkOptions
{
    public int Rooms { get; init; } = 50;

    public int Players { get; init; } = 10;

    /// <summary>State updates per second per client.</summary>
    public int Hz { get; init; } = 20;

    /// <summary>Measured seconds, after everyone has joined.</summary>
    public double Seconds { get; init; } = 10;

    /// <summary>host:port of a running room server; null starts one in this process.</summary>
    public string? Server { get; init; }

    /// <summary>The address the in-process server listens on, where clients on other hosts reach it; null: loopback.</summary>
    public string? Bind { get; init; }

    /// <summary>
    /// Network namespaces (names of `ip netns`) the client processes run in, taken in turn: their datagrams then cross
    /// a link to this host, so the server's CPU is its own (on loopback the sender pays for each delivery). Empty: this host.
    /// </summary>
    public IReadOnlyList<string> ClientHosts { get; init; } = [];

    /// <summary>Threads that drive the clients (per client process when there are several); 0 picks from the machine.</summary>
    public int ClientThreads { get; init; }

    /// <summary>Child processes that run the clients (whole rooms each); 0 runs them in this process.</summary>
    public int ClientProcesses { get; init; }

    /// <summary>Number of this process's first room (a client process runs rooms FirstRoom .. FirstRoom + Rooms - 1).</summary>
    public int FirstRoom { get; init; }

    /// <summary>
    /// Clients that start connecting per second, over all client processes (0: all at the same moment). Players arrive
    /// spread out, and a thousand a second is already a rush; 0 shows how the server rides out a storm.
    /// </summary>
    public double ArrivalsPerSecond { get; init; } = 1000;

    /// <summary>Server workers (threads with their own port and manager); rooms are spread over them.</summary>
    public int Workers { get; init; } = global::Rooms.Server.RoomServerCluster.DefaultWorkers;
}
