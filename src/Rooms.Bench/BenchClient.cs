using System.Diagnostics;
using System.Numerics;
using Rooms.Client;
using Rooms.Transport;

namespace Rooms.Bench;

/// <summary>One benchmark client: joins its room, creates its bird, streams states, records latencies.</summary>
internal sealed class BenchClient
{
    private readonly long _interval;
    private long _nextSend;
    private NetworkObject? _bird;
    private LatencyHistogram? _histogram;

    public BenchClient(RoomClient client, UdpClientTransport transport, int room, int players, int hz)
    {
        Client = client;
        Transport = transport;
        _interval = Stopwatch.Frequency / hz;
        _nextSend = Stopwatch.GetTimestamp() + Random.Shared.NextInt64(_interval);
        client.Connected += () => client.JoinRandomOrCreateRoom(
            new Dictionary<string, object?> { ["bench"] = room },
            new RoomOptions { MaxPlayers = players, CustomRoomProperties = new() { ["bench"] = room } });
        client.JoinedRoom += () => _bird = client.Instantiate("BenchBird", Vector3.Zero, Quaternion.Identity);
        client.JoinRoomFailed += (code, message) => Problem = $"join failed: {code} {message}";
        client.Disconnected += (cause, reason) => Problem = $"disconnected: {cause} {reason}";
        client.StateReceived += (_, update) =>
        {
            if (_histogram is { } histogram && update.Values.Length > 0 && update.Values[0] is long stamp)
            {
                histogram.Add(Stopwatch.GetElapsedTime(stamp).TotalMilliseconds);
                Received++;
            }
        };
    }

    public RoomClient Client { get; }

    public UdpClientTransport Transport { get; }

    /// <summary>When the next state is due (a <see cref="Stopwatch"/> timestamp).</summary>
    public long NextSend => _bird is null ? long.MaxValue : _nextSend;

    /// <summary>The last failure this client saw (a refused join, a lost connection), or empty.</summary>
    public string Problem { get; private set; } = "";

    public long Sent { get; private set; }

    public long Received { get; private set; }

    public bool Streaming => _bird is not null && Client.InRoom;

    /// <summary>Sends the state when due and services the client; latencies go to <paramref name="histogram"/> while measuring (null otherwise).</summary>
    public void Pump(long now, LatencyHistogram? histogram)
    {
        _histogram = histogram;
        if (_bird is not null && now >= _nextSend)
        {
            _nextSend += _interval;
            if (_nextSend < now)
            {
                _nextSend = now + _interval;
            }

            if (Client.SendState(_bird, [Stopwatch.GetTimestamp(), new Vector2(1, 2), 45f, new Vector2(3, 4)]) && histogram is not null)
            {
                Sent++;
            }
        }

        Client.Service();
    }
}
