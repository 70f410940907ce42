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
    double DeliveredFraction);
