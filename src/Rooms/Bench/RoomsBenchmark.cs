/*
 * Measures how a room server relays states between many clients that all live in this process.
 * RunAsync picks the server, either one it starts on loopback or the one the options name, and
 * hands over to Run, which creates the clients and shares them out among worker threads. The
 * workers pump their clients in a loop, while Run's own thread steers them through two flags, one
 * that opens and closes the measured window and one that ends the loop. Counts and latencies
 * gather in each BenchClient without locks, so they are summed only after the workers have been
 * joined.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Rooms.Client;
using Rooms.Server;
using Rooms.Transport;

namespace Rooms.Bench;

/// <summary>
/// Rooms of clients streaming states through the UDP room server. Latency is measured from the
/// sender's write to the receivers' handling (one process, one monotonic clock); server CPU is the
/// CPU time of the server's single thread, which does all of its work, transport included.
/// </summary>
public sealed class RoomsBenchmark
{
    private readonly RoomsBenchmarkOptions _options;
    private readonly Action<string> _log;

    public RoomsBenchmark(RoomsBenchmarkOptions options, Action<string> log)
    {
        _options = options;
        _log = log;
    }

    public async Task<RoomsBenchmarkResult> RunAsync(CancellationToken cancellationToken)
    {
        RoomServerHost? host = null;
        string hostName;
        int port;
        if (_options.Server is { } server)
        {
            // Splits at the last colon: "myhost:5055" gives host "myhost" and port 5055. A missing
            // colon (-1) or an empty host (0) is refused.
            var colon = server.LastIndexOf(':');
            if (colon <= 0 || !int.TryParse(server.AsSpan(colon + 1), out port))
            {
                throw new ArgumentException("--server takes HOST:PORT");
            }

            hostName = server[..colon];
        }
        else
        {
            // Port 0 leaves the choice to the system; the port actually bound is read back from
            // the host below.
            host = RoomServerHost.StartUdp(IPAddress.Loopback, 0, new RoomServerOptions { MessagesPerSecond = 1000, MessageBurst = 2000 },
                log: null, statsInterval: TimeSpan.Zero);
            hostName = "127.0.0.1";
            port = host.Port;
        }

        try
        {
            // Run blocks on sleeps and joins, so it gets a pool thread. Once it has started,
            // cancelling only shortens its waits, and it still returns a result for the time
            // measured.
            return await Task.Run(() => Run(host, hostName, port, cancellationToken), cancellationToken);
        }
        finally
        {
            host?.Dispose();
        }
    }

    private RoomsBenchmarkResult Run(RoomServerHost? host, string hostName, int port, CancellationToken cancellationToken)
    {
        var clock = new RealClock();
        var total = _options.Rooms * _options.Players;
        // By default half the processors less one, kept within 1 to 8: 4 processors give 1 thread,
        // 16 give 7 and 32 give 8.
        var threads = _options.ClientThreads > 0 ? _options.ClientThreads : Math.Clamp((Environment.ProcessorCount / 2) - 1, 1, 8);
        var bots = new List<BenchClient>(total);
        for (var room = 0; room < _options.Rooms; room++)
        {
            for (var player = 0; player < _options.Players; player++)
            {
                var settings = new RoomClientSettings { AppVersion = "bench" };
                var id = Guid.NewGuid().ToString("N");
                settings.AuthValues.UserId = "default:" + id;
                settings.AuthValues.AddAuthParameter("Signature", "default:" + id).AddAuthParameter("Address", "default:" + id);
                var client = new RoomClient(new UdpClientTransport(hostName, port, manual: true), settings, clock);
                bots.Add(new BenchClient(client, room, _options.Players, _options.Hz));
            }
        }

        // Deals the clients out in turn, so group sizes differ by at most one: 500 clients on 7
        // threads make three groups of 72 and four of 71.
        var groups = Enumerable.Range(0, threads).Select(t => bots.Where((_, i) => i % threads == t).ToArray()).ToArray();
        var measuring = 0;
        var stop = 0;
        // Each worker writes only its own slot, and the slots are read after the joins, so no lock
        // is needed.
        var passTicks = new long[threads];
        var passes = new long[threads];
        var workers = groups.Select((group, index) => new Thread(() =>
        {
            while (Volatile.Read(ref stop) == 0)
            {
                var now = Stopwatch.GetTimestamp();
                // Read once per pass, so that all clients of a pass agree on whether it is
                // measured.
                var measure = Volatile.Read(ref measuring) == 1;
                foreach (var bot in group)
                {
                    bot.Pump(now, measure);
                }

                if (measure)
                {
                    passTicks[index] += Stopwatch.GetTimestamp() - now;
                    passes[index]++;
                }

                Thread.Sleep(1);
            }
        })
        { IsBackground = true, Name = "BenchClients" }).ToArray();

        if (!System.Runtime.GCSettings.IsServerGC)
        {
            _log("note: workstation GC; DOTNET_gcServer=1 keeps collection pauses of the 2,000 in-process clients from stalling the relay");
        }

        _log($"connecting {total} clients in {_options.Rooms} rooms on {threads} threads to {hostName}:{port}");
        // Connecting happens before the workers start, so this thread and a worker do not drive
        // the same client at once.
        foreach (var bot in bots)
        {
            bot.Client.Connect();
        }

        foreach (var worker in workers)
        {
            worker.Start();
        }

        var joinWatch = Stopwatch.StartNew();
        // Clients still missing after 60 seconds do not fail the run; the result reports how many
        // were streaming.
        while (bots.Any(b => !b.Streaming) && joinWatch.Elapsed < TimeSpan.FromSeconds(60) && !cancellationToken.IsCancellationRequested)
        {
            Thread.Sleep(100);
        }

        var ready = bots.Count(b => b.Streaming);
        _log($"{ready} of {total} clients streaming after {joinWatch.Elapsed.TotalSeconds:F1} s; warming up");
        Thread.Sleep(1000);
        // The server's counters run from its start, so their values here are subtracted at the end
        // to leave out the joins and the warm-up.
        var cpuStart = host?.CpuSeconds ?? 0;
        var inStart = host?.Server.MessagesIn ?? 0;
        var outStart = host?.Server.MessagesOut ?? 0;
        var watch = Stopwatch.StartNew();
        Volatile.Write(ref measuring, 1);
        // Cancellation ends this wait early, which is why rates are divided by the elapsed time
        // and not by the configured seconds.
        cancellationToken.WaitHandle.WaitOne(TimeSpan.FromSeconds(_options.Seconds));
        Volatile.Write(ref measuring, 0);
        var seconds = watch.Elapsed.TotalSeconds;
        Thread.Sleep(100);
        // CPU seconds over wall seconds: 3 s of CPU in a 10 s window is 30 %.
        var cpu = host is null ? (double?)null : (host.CpuSeconds - cpuStart) / seconds * 100;
        var serverMessages = host is null ? 0 : (host.Server.MessagesIn - inStart + host.Server.MessagesOut - outStart) / seconds;
        Volatile.Write(ref stop, 1);
        // The latency lists are not thread-safe, so every worker must have ended before they are
        // read and the clients disposed.
        foreach (var worker in workers)
        {
            worker.Join();
        }

        _log($"client pass: {passTicks.Sum() * 1000.0 / Stopwatch.Frequency / Math.Max(1, passes.Sum()):F2} ms on average over {passes.Sum()} passes");
        var latencies = bots.SelectMany(b => b.Latencies).ToArray();
        // Percentile and the maximum below both rely on ascending order.
        Array.Sort(latencies);
        var sent = bots.Sum(b => (double)b.Sent);
        var received = bots.Sum(b => (double)b.Received);
        foreach (var bot in bots)
        {
            bot.Client.Dispose();
        }

        // Without a host the message rate falls back to what the clients themselves sent and
        // received. The delivery ratio expects each state to reach everyone else in the room: with
        // 10 players, 200 sent should give 1,800 received, so 1,791 is 0.995.
        return new RoomsBenchmarkResult(
            Clients: ready,
            Rooms: _options.Rooms,
            Seconds: Math.Round(seconds, 2),
            MessagesPerSecond: Math.Round(host is null ? (sent + received) / seconds : serverMessages),
            StatesSentPerSecond: Math.Round(sent / seconds),
            StatesReceivedPerSecond: Math.Round(received / seconds),
            ServerCpuPercent: cpu is null ? null : Math.Round(cpu.Value, 1),
            RelayLatencyMsP50: Math.Round(Percentile(latencies, 0.50), 2),
            RelayLatencyMsP99: Math.Round(Percentile(latencies, 0.99), 2),
            RelayLatencyMsMax: Math.Round(latencies.Length == 0 ? 0 : latencies[^1], 2),
            ExpectedDeliveryRatio: sent == 0 ? 0 : Math.Round(received / (sent * (_options.Players - 1)), 4));
    }

    /// <summary>
    /// Takes the sample at index p times the count, so the median of 200 samples is index 100. The
    /// cap keeps p = 1 inside the array, and no samples give 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>One benchmark client: joins its room, creates its bird, streams states, records latencies.</summary>
    private sealed class BenchClient
    {
        private readonly long _interval;
        private long _nextSend;
        private NetworkObject? _bird;
        private bool _measure;

        public BenchClient(RoomClient client, int room, int players, int hz)
        {
            Client = client;
            // In Stopwatch ticks: at a frequency of 1,000,000,000 and 20 Hz this is 50,000,000, or
            // 50 ms. The rate must be above zero.
            _interval = Stopwatch.Frequency / hz;
            // A random phase within one interval spreads the clients' sends instead of letting
            // them fire together.
            _nextSend = Stopwatch.GetTimestamp() + Random.Shared.NextInt64(_interval);
            // The same "bench" value serves as the join filter and as the property of a newly
            // created room, which brings clients with the same room number together.
            client.Connected += () => client.JoinRandomOrCreateRoom(
                new Dictionary<string, object?> { ["bench"] = room },
                new RoomOptions { MaxPlayers = players, CustomRoomProperties = new() { ["bench"] = room } });
            client.JoinedRoom += () => _bird = client.Instantiate("BenchBird", Vector3.Zero, Quaternion.Identity);
            client.StateReceived += (_, update) =>
            {
                // The first value is the sender's Stopwatch timestamp, comparable here because
                // sender and receiver share a process. States handled outside the measured window
                // are ignored.
                if (_measure && update.Values.Length > 0 && update.Values[0] is long stamp)
                {
                    Latencies.Add(Stopwatch.GetElapsedTime(stamp).TotalMilliseconds);
                    Received++;
                }
            };
        }

        public RoomClient Client { get; }

        public List<double> Latencies { get; } = [];

        public long Sent { get; private set; }

        public long Received { get; private set; }

        public bool Streaming => _bird is not null && Client.InRoom;

        public void Pump(long now, bool measure)
        {
            _measure = measure;
            if (_bird is not null && now >= _nextSend)
            {
                // Stepping from the planned time keeps the average rate when a pass is slightly
                // late. After a longer delay, missed sends are skipped, not made up in a burst:
                // with interval 50 and a send due at 100, a pass at 120 plans 150, but one at 170
                // plans 220.
                _nextSend += _interval;
                if (_nextSend < now)
                {
                    _nextSend = now + _interval;
                }

                // The stamp is taken afresh, not from the start of the pass, so time spent on
                // earlier clients in the group does not count as latency. Only sends that
                // SendState accepts are counted.
                if (Client.SendState(_bird, [Stopwatch.GetTimestamp(), new Vector2(1, 2), 45f, new Vector2(3, 4)]) && measure)
                {
                    Sent++;
                }
            }

            // Runs on every pass, also when no state is due or the bird does not exist yet.
            Client.Service();
        }
    }
}
