/*
 * Lets the shared suites run in-process by forwarding the IRoomTestBed members to one
 * TestRoomServer, which the bed owns and disposes.
 */
using Rooms.Client;
using Rooms.TestKit;
using Rooms.Transport;

namespace Rooms.Tests;

/// <summary>The in-process transport on a virtual clock, with latency, jitter and loss.</summary>
public sealed class LoopbackTestBed : IRoomTestBed
{
    /// <summary>
    /// One message in ten is lost on average, and the fixed seed makes the random choices
    /// repeatable.
    /// </summary>
    private readonly TestRoomServer _server = new(new LoopbackSettings { LatencyMs = 20, JitterMs = 6, Loss = 0.1, Seed = 7 });

    public double ServerTime => _server.Server.ServerTime;

    /// <summary>
    /// Cut works on any client of this server, so no special kind is needed.
    /// </summary>
    public RoomClient CreateCuttableClient(string? userId = null) => CreateClient(userId);

    public void Cut(RoomClient client, double seconds) => _server.Cut(client, seconds);

    public RoomClient CreateClient(string? userId = null, string? signature = null)
    {
        var client = _server.CreateClient(userId);
        if (signature is not null)
        {
            // Must happen before the caller connects.
            client.Settings.AuthValues.AddAuthParameter("Signature", signature);
        }

        return client;
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds = 5) => _server.RunUntil(condition, maxSeconds);

    public void Run(double seconds) => _server.Run(seconds);

    public void Dispose() => _server.Dispose();
}
