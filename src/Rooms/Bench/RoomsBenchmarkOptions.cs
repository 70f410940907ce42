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

    /// <summary>Threads that drive the clients; 0 picks from the machine.</summary>
    public int ClientThreads { get; init; }
}
