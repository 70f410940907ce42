using System.Diagnostics;
using System.Net.Sockets;
using Rooms.Client;
using Rooms.Transport;

namespace Rooms.Bench;

/// <summary>
/// The benchmark clients of a range of rooms: manual-mode UDP clients (no threads of their own),
/// shared out over a small fixed pool of threads. Each thread waits for any of its clients' sockets
/// to have data (or for the next state to be due) and services just those clients, and services
/// all of them every <see cref="FullPassMs"/> for the library's timers (resends, pings, time-outs). Acknowledgements
/// need no full pass: a client is serviced as soon as its socket has data, and its acknowledgement goes out then.
/// </summary>
internal sealed class BenchClientGroup : IDisposable
{
    /// <summary>
    /// How often every client is serviced whether or not it has data. Each such pass costs each client two system
    /// calls and the library's update: every 10 ms it took more CPU over 10,000 clients than the server itself.
    /// </summary>
    private const int FullPassMs = 40;

    private readonly BenchClient[] _clients;
    private readonly Thread[] _workers;
    private readonly LatencyHistogram[] _histograms;
    private readonly long[] _passTicks;
    private readonly long[] _passes;
    private readonly double _arrivalsPerSecond;
    private volatile bool _measuring;
    private volatile bool _stop;
    private long _startedAt;

    /// <param name="arrivalsPerSecond">How many clients start connecting per second (0: all at once).</param>
    public BenchClientGroup(string host, int port, int firstRoom, int rooms, int players, int hz, int threads, double arrivalsPerSecond = 0)
    {
        _arrivalsPerSecond = arrivalsPerSecond;
        var clock = new RealClock();
        _clients = new BenchClient[rooms * players];
        for (var room = 0; room < rooms; room++)
        {
            for (var player = 0; player < players; player++)
            {
                // Up to half a minute to get in: a connection storm is ridden out by trying again, as players' clients do.
                var settings = new RoomClientSettings { AppVersion = "bench", ConnectTimeoutSeconds = 30 };
                var id = Guid.NewGuid().ToString("N");
                settings.AuthValues.UserId = "default:" + id;
                settings.AuthValues.AddAuthParameter("Signature", "default:" + id).AddAuthParameter("Address", "default:" + id);
                var transport = new UdpClientTransport(host, port, manual: true);
                var client = new RoomClient(transport, settings, clock);
                _clients[(room * players) + player] = new BenchClient(client, transport, firstRoom + room, players, hz);
            }
        }

        threads = Math.Clamp(threads, 1, Math.Max(1, _clients.Length));
        _histograms = Enumerable.Range(0, threads).Select(_ => new LatencyHistogram()).ToArray();
        _passTicks = new long[threads];
        _passes = new long[threads];
        _workers = Enumerable.Range(0, threads).Select(index =>
        {
            var group = _clients.Where((_, i) => i % threads == index).ToArray();
            return new Thread(() => Work(index, group)) { IsBackground = true, Name = "BenchClients" };
        }).ToArray();
    }

    public int Count => _clients.Length;

    public int Streaming => _clients.Count(c => c.Streaming);

    /// <summary>Connect attempts beyond the first, over all clients (a connection storm turned some away for a moment).</summary>
    public int Retries => _clients.Sum(c => c.Client.ConnectRetries);

    public int Threads => _workers.Length;

    /// <summary>Starts the pool; it connects the clients, all at once or paced at the arrival rate.</summary>
    public void Start()
    {
        _startedAt = Stopwatch.GetTimestamp();
        foreach (var worker in _workers)
        {
            worker.Start();
        }
    }

    /// <summary>Waits until every client streams or <paramref name="timeout"/> passes; returns how many stream.</summary>
    public int WaitStreaming(TimeSpan timeout, CancellationToken cancellationToken)
    {
        var watch = Stopwatch.StartNew();
        while (Streaming < Count && watch.Elapsed < timeout && !cancellationToken.IsCancellationRequested)
        {
            Thread.Sleep(100);
        }

        if (Streaming < Count)
        {
            // Say where the stragglers stand, so a failed join shows in the output rather than only in the count.
            foreach (var group in _clients.Where(c => !c.Streaming).GroupBy(c => c.Client.State))
            {
                Console.Error.WriteLine($"bench: {group.Count()} clients not streaming, {group.Key}: {string.Join("; ", group.Select(c => c.Problem).Where(p => p.Length > 0).Distinct().Take(3))}");
            }
        }

        return Streaming;
    }

    public void StartMeasuring() => _measuring = true;

    private long ArrivalTime(long order) =>
        _arrivalsPerSecond <= 0 ? _startedAt : _startedAt + (long)(order * Stopwatch.Frequency / _arrivalsPerSecond);

    /// <summary>Stops measuring and reports what was measured.</summary>
    public BenchGroupReport StopMeasuring()
    {
        _measuring = false;
        Thread.Sleep(50); // let every worker finish the pass it is in
        var histogram = new LatencyHistogram();
        foreach (var part in _histograms)
        {
            histogram.Merge(part);
        }

        var passes = _passes.Sum();
        // PassMs: time spent servicing clients per round that serviced any (waiting excluded).
        return new BenchGroupReport(
            Streaming,
            _clients.Sum(c => c.Sent),
            _clients.Sum(c => c.Received),
            passes == 0 ? 0 : _passTicks.Sum() * 1000.0 / Stopwatch.Frequency / passes,
            histogram);
    }

    public void Dispose()
    {
        _stop = true;
        foreach (var worker in _workers.Where(w => w.IsAlive))
        {
            worker.Join();
        }

        foreach (var client in _clients)
        {
            client.Client.Dispose();
        }
    }

    private void Work(int index, BenchClient[] group)
    {
        // The clients of this thread, in the order they arrive (clients are dealt out to threads in turn).
        var arrivals = group.Select((client, i) => (Client: client, At: ArrivalTime(((long)i * _workers.Length) + index))).ToArray();
        var arrived = 0;
        var fullInterval = Stopwatch.Frequency * FullPassMs / 1000;
        var bySocket = new Dictionary<Socket, BenchClient>();
        var socketOf = new Dictionary<BenchClient, Socket>();
        var sockets = new List<Socket>(group.Length);
        var ready = new List<Socket>(group.Length);
        var nextFull = 0L;

        // A redirect to another worker, or a connect tried again, moves the client to a fresh socket: follow it.
        void Follow(BenchClient client)
        {
            if (client.Transport.Socket is { } socket && (!socketOf.TryGetValue(client, out var known) || known != socket))
            {
                if (known is not null)
                {
                    sockets.Remove(known);
                    bySocket.Remove(known);
                }

                socketOf[client] = socket;
                bySocket[socket] = client;
                sockets.Add(socket);
            }
        }

        while (!_stop)
        {
            var now = Stopwatch.GetTimestamp();
            var histogram = _measuring ? _histograms[index] : null;
            var pumped = false;
            var waited = 0L;
            while (arrived < arrivals.Length && arrivals[arrived].At <= now)
            {
                var client = arrivals[arrived++].Client;
                client.Client.Connect();
                Follow(client);
            }

            if (now >= nextFull)
            {
                nextFull = now + fullInterval;
                for (var i = 0; i < arrived; i++)
                {
                    var client = arrivals[i].Client;
                    client.Pump(now, histogram);
                    Follow(client);
                }

                pumped = true;
            }
            else
            {
                var due = arrived < arrivals.Length ? Math.Min(nextFull, arrivals[arrived].At) : nextFull;
                for (var i = 0; i < arrived; i++)
                {
                    var client = arrivals[i].Client;
                    if (client.NextSend <= now)
                    {
                        client.Pump(now, histogram);
                        pumped = true;
                    }

                    due = Math.Min(due, client.NextSend);
                }

                ready.Clear();
                ready.AddRange(sockets);
                var waitStart = Stopwatch.GetTimestamp();
                var waitMicros = (int)Math.Clamp((due - now) * 1_000_000 / Stopwatch.Frequency, 0, 1000);
                try
                {
                    if (ready.Count > 0)
                    {
                        Socket.Select(ready, null, null, waitMicros);
                    }
                    else
                    {
                        Thread.Sleep(Math.Max(1, waitMicros / 1000));
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    ready.Clear();
                    Thread.Sleep(1);
                }

                var woke = Stopwatch.GetTimestamp();
                waited = woke - waitStart;
                foreach (var socket in ready)
                {
                    var client = bySocket[socket];
                    client.Pump(woke, histogram);
                    Follow(client);
                    pumped = true;
                }
            }

            if (histogram is not null && pumped)
            {
                _passTicks[index] += Stopwatch.GetTimestamp() - now - waited;
                _passes[index]++;
            }
        }
    }
}
