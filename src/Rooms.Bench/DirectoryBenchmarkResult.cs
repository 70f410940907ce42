namespace Rooms.Bench;

/// <summary>
/// What the directory benchmark measured: join-random-or-create placements against a Redis directory holding
/// <see cref="OpenRooms"/> open rooms, each call's time from the caller's side (the script and the round trip).
/// </summary>
public sealed record DirectoryBenchmarkResult(
    int OpenRooms,
    long OpenRoomsAtEnd,
    int Concurrency,
    long Calls,
    double Seconds,
    double CallsPerSecond,
    double CallMsP50,
    double CallMsP90,
    double CallMsP99,
    double CallMsMax,
    double CreatedFraction);
