using Rooms.Client;

namespace Rooms.Tests;

/// <summary>A room server and its clients over one transport, for the conformance suite.</summary>
public interface IRoomTestBed : IDisposable
{
    RoomClient CreateClient(string? userId = null, string? signature = null);

    bool RunUntil(Func<bool> condition, double maxSeconds = 5);

    void Run(double seconds);

    double ServerTime { get; }
}
