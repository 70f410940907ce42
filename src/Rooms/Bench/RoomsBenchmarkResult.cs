namespace Rooms.Bench;

/// <summary>What the rooms benchmark measured. Server CPU is null when the server runs elsewhere.</summary>
public sealed record RoomsBenchmarkResult(
    int Clients,
    int Rooms,
    double Seconds,
    double MessagesPerSecond,
    double StatesSentPerSecond,
    double StatesReceivedPerSecond,
    double? ServerCpuPercent,
    double RelayLatencyMsP50,
    double RelayLatencyMsP99,
    double RelayLatencyMsMax,
    double ExpectedDeliveryRatio);
