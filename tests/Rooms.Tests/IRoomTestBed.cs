using Rooms.Client;

namespace Rooms.Tests;

/// <summary>A room server and its clients over one transport, for the conformance suite.</summary>
public interface IRoomTestBed : IDisposable
{
    RoomClient CreateClient(string? userId = null, string? signature = null);

    /// <summary>A client whose link to the server <see cref="Cut"/> can break for a while.</summary>
    RoomClient CreateCuttableClient(string? userId = null);

    /// <summary>Drops everything between the client and the server for <paramref name="seconds"/>.</summary>
    void Cut(RoomClient client, double seconds);

    bool RunUntil(Func<bool> condition, double maxSeconds = 5);

    void Run(double seconds);

    double ServerTime { get; }
}
