namespace Rooms.Bench;

/// <summary>
/// What the rooms benchmark measured. Server CPU is the CPU time of the server's thread (which
/// receives, handles and sends everything) per wall second, null when the server runs elsewhere.
/// <see cref="ServerBusyFraction"/> is the wall-time share of that thread spent inside ticks; the
/// run-queue figure is its wall-time share spent ready but waiting for a CPU (other load on the
/// machine).
/// </summary>
public sealed record RoomsBenchmarkResult(
    int Clients,
    int Rooms,
    int ClientProcesses,
    double Seconds,
    double MessagesPerSecond,
    double StatesSentPerSecond,
    double StatesReceivedPerSecond,
    double? ServerCpuPercent,
    double? ServerBusyFraction,
    double? ServerTicksPerSecond,
    double? ServerRunQueuePercent,
    double RelayLatencyMsP50,
    double RelayLatencyMsP90,
    double RelayLatencyMsP99,
    double RelayLatencyMsMax,
    double DeliveredFraction)
{
    /// <summary>Seconds from the first client's arrival until every client streamed (or the wait ended).</summary>
    public double JoinSeconds { get; init; }

    /// <summary>Connect attempts beyond the first over all clients (turned away as busy, or lost in a storm, and tried again).</summary>
    public long ConnectRetries { get; init; }

    /// <summary>Clients that started connecting per second (0: all at once).</summary>
    public double ArrivalsPerSecond { get; init; }

    /// <summary>Connection requests the server turned away as busy.</summary>
    public long? BusyRefusals { get; init; }
}
