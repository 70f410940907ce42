namespace Rooms.Bench;

/// <summary>
/// What the rooms benchmark measured. Server CPU is the CPU time of the server's threads (the tick
/// thread, which does all handling and reading, and the UDP transport's sender) per wall second,
/// null when the server runs elsewhere. <see cref="ServerBusyFraction"/> is the wall-time share of
/// the tick thread spent inside ticks; the run-queue figures are the wall-time share each server
/// thread spent ready but waiting for a CPU (other load on the machine).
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
    double? SenderCpuPercent,
    double? ServerBusyFraction,
    double? ServerTicksPerSecond,
    double? ServerRunQueuePercent,
    double? SenderRunQueuePercent,
    double RelayLatencyMsP50,
    double RelayLatencyMsP90,
    double RelayLatencyMsP99,
    double RelayLatencyMsMax,
    double DeliveredFraction);
