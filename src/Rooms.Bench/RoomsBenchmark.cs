/*
 * Puts a room server under load and turns the clients' reports and the server's counters into one
 * result. RunAsync settles which server to use, then picks RunInProcess, where the clients share
 * this process, or RunWithClientProcessesAsync, which starts the program again as children whose
 * body is RunClientProcessAsync. Parent and child talk in lines over standard input and output:
 * the child says "streaming", the parent answers "measure" and later "stop", and the child ends
 * with its report. Both ways open a MeasureWindow around the measured time and pass it, once
 * ended, to Result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Reflection;
using Rooms.Server;

namespace Rooms.Bench;

/// <summary>
/// Rooms of clients streaming states through the UDP room server. Latency is measured from the
/// sender's write to a receiver's handling, on one monotonic clock (every room lives in one
/// process). Server CPU is the CPU time of the server's one thread. The clients run in this
/// process, or in child processes so that their CPU and collection pauses stay out of the server's
/// way.
/// </summary>
public sealed class RoomsBenchmark
{
    /// <summary>The subcommand a client process is started with (after "bench").</summary>
    public const string ClientProcessCommand = "rooms-clients";

    private readonly RoomsBenchmarkOptions _options;
    private readonly Action<string> _log;

    public RoomsBenchmark(RoomsBenchmarkOptions options, Action<string> log)
    {
        _options = options;
        _log = log;
    }

    public async Task<RoomsBenchmarkResult> RunAsync(CancellationToken cancellationToken)
    {
        // Stays null when the options name a running server. The finally block then has nothing to
        // dispose, and MeasureWindow leaves the server's figures null.
        RoomServerCluster? host = null;
        string hostName;
        int port;
        if (_options.Server is { } server)
        {
            (hostName, port) = ParseServer(server);
        }
        else
        {
            var bind = _options.Bind is null ? IPAddress.Loopback : IPAddress.Parse(_options.Bind);
            // All clients may come from one address and join in a rush, so the connection and room
            // limits are set far above what a normal run needs; otherwise the benchmark would
            // measure refusals. The port is requested as 0 and the real one is read back from the
            // host.
            host = RoomServerCluster.StartUdp(bind, 0, Math.Max(1, _options.Workers),
                new RoomServerOptions { MessagesPerSecond = 1000, MessageBurst = 2000, MaxConnectionsPerAddress = 100_000, MaxConnections = 100_000, RoomsCreatedPerMinute = 100_000, RoomsCreatedPerMinutePerAddress = 100_000, MaxRooms = 1_000_000 },
                log: null, statsInterval: TimeSpan.Zero);
            hostName = bind.ToString();
            port = host.Port;
        }

        try
        {
            // RunInProcess blocks its thread with sleeps and waits, so it goes to the thread pool
            // instead of holding up the caller.
            return _options.ClientProcesses > 0
                ? await RunWithClientProcessesAsync(host, hostName, port, cancellationToken)
                : await Task.Run(() => RunInProcess(host, hostName, port, cancellationToken), cancellationToken);
        }
        finally
        {
            host?.Dispose();
        }
    }

    /// <summary>
    /// The body of a client process: runs its rooms, says "streaming N" on <paramref name="output"/>
    /// once they stream, measures between the "measure" and "stop" lines of <paramref name="input"/>,
    /// then writes one "report ..." line.
    /// </summary>
    public async Task<int> RunClientProcessAsync(TextReader input, TextWriter output, CancellationToken cancellationToken)
    {
        var (hostName, port) = ParseServer(_options.Server ?? throw new ArgumentException("a client process needs --server HOST:PORT"));
        using var group = new BenchClientGroup(hostName, port, _options.FirstRoom, _options.Rooms, _options.Players, _options.Hz,
            _options.ClientThreads > 0 ? _options.ClientThreads : 2, _options.ArrivalsPerSecond);
        group.Start();
        var streaming = group.WaitStreaming(JoinWait, cancellationToken);
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"streaming {streaming} {group.Retries}"));
        await output.FlushAsync(cancellationToken);
        // Any other line, or null because the parent closed the input, ends the process with code
        // 1 and no report. The using declaration still disposes the client group.
        if (await input.ReadLineAsync(cancellationToken) != "measure")
        {
            return 1;
        }

        var gcPause = GC.GetTotalPauseDuration();
        group.StartMeasuring();
        if (await input.ReadLineAsync(cancellationToken) != "stop")
        {
            return 1;
        }

        var report = group.StopMeasuring();
        var pauseMs = (GC.GetTotalPauseDuration() - gcPause).TotalMilliseconds;
        // The parent splits this line at spaces and reads the fields by position, so order and
        // count must match its parsing. The histogram text has no spaces and comes last, because
        // it is empty when no latency was recorded.
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
            $"report {report.Streaming} {report.Sent} {report.Received} {report.PassMs:F3} {pauseMs:F1} {report.Latencies.Serialize()}"));
        await output.FlushAsync(cancellationToken);
        return 0;
    }

    private RoomsBenchmarkResult RunInProcess(RoomServerCluster? host, string hostName, int port, CancellationToken cancellationToken)
    {
        // With no thread count given, the clients take about half the processors less one, leaving
        // the rest to the server in the same process: 8 processors give 3 threads, 2 give 0, which
        // is raised to 1, and 32 give 15, which is cut to 8.
        var threads = _options.ClientThreads > 0 ? _options.ClientThreads : Math.Clamp((Environment.ProcessorCount / 2) - 1, 1, 8);
        using var group = new BenchClientGroup(hostName, port, 0, _options.Rooms, _options.Players, _options.Hz, threads, _options.ArrivalsPerSecond);
        if (!System.Runtime.GCSettings.IsServerGC)
        {
            _log("note: workstation GC; collection pauses of the in-process clients stop the server thread too (--client-processes K keeps them apart)");
        }

        _log($"connecting {group.Count} clients in {_options.Rooms} rooms on {group.Threads} threads to {hostName}:{port}");
        var joinWatch = Stopwatch.StartNew();
        group.Start();
        var ready = group.WaitStreaming(JoinWait, cancellationToken);
        var joinSeconds = joinWatch.Elapsed.TotalSeconds;
        var retries = group.Retries;
        _log($"{ready} of {group.Count} clients streaming after {joinSeconds:F1} s ({retries} connect retries); warming up");
        Thread.Sleep(1000);
        // The window opens just before the clients start measuring and ends just before they stop,
        // so the server's counters and the clients' counts cover nearly the same time. The join
        // and the warm-up second stay out of both.
        var window = new MeasureWindow(host);
        var gcPause = GC.GetTotalPauseDuration();
        group.StartMeasuring();
        // Cancellation ends this wait early without throwing. The result is then built from the
        // shorter window, and its rates hold because they divide by the elapsed time and not by
        // the requested seconds.
        cancellationToken.WaitHandle.WaitOne(TimeSpan.FromSeconds(_options.Seconds));
        window.End();
        var report = group.StopMeasuring();
        _log(string.Create(CultureInfo.InvariantCulture,
            $"client pass {report.PassMs:F2} ms on average; collection pauses {(GC.GetTotalPauseDuration() - gcPause).TotalMilliseconds:F0} ms in {window.Seconds:F1} s"));
        return Result(window, [report]) with { JoinSeconds = Math.Round(joinSeconds, 1), ConnectRetries = retries };
    }

    /// <summary>How long the clients get to stream: the paced arrivals, then half a minute for the last ones to get in.</summary>
    private TimeSpan JoinWait => TimeSpan.FromSeconds(60 + (_options.ArrivalsPerSecond > 0 ? _options.Rooms * _options.Players / _options.ArrivalsPerSecond : 0));

    private async Task<RoomsBenchmarkResult> RunWithClientProcessesAsync(RoomServerCluster? host, string hostName, int port, CancellationToken cancellationToken)
    {
        // No more processes than rooms, since a room is never split between processes and each
        // child should get at least one.
        var count = Math.Clamp(_options.ClientProcesses, 1, _options.Rooms);
        // The children share the thread budget of one machine, but each gets at least 2: 32
        // processors give 8 threads, so 2 children take 4 each and 8 children still take 2 each.
        var threads = _options.ClientThreads > 0 ? _options.ClientThreads : Math.Max(2, Math.Clamp((Environment.ProcessorCount / 2) - 1, 1, 8) / count);
        var children = new List<Process>(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Integer division at both ends gives adjoining ranges that cover every room once,
                // even when the count doesn't divide evenly: 10 rooms over 3 children start at 0,
                // 3 and 6 and hold 3, 3 and 4 rooms.
                var first = _options.Rooms * i / count;
                var rooms = (_options.Rooms * (i + 1) / count) - first;
                var clientHost = _options.ClientHosts.Count > 0 ? _options.ClientHosts[i % _options.ClientHosts.Count] : null;
                // Each child paces only its own clients, so the arrival rate is divided to keep
                // the total as configured: 1000 a second over 4 children is 250 each.
                children.Add(StartClientProcess(clientHost, hostName, port, first, rooms, threads, _options.ArrivalsPerSecond / count));
            }

            _log($"{_options.Rooms * _options.Players} clients in {_options.Rooms} rooms over {count} client processes of {threads} threads, server {hostName}:{port}");
            var joinWatch = Stopwatch.StartNew();
            var ready = 0;
            var retries = 0L;
            foreach (var child in children)
            {
                // The children join at the same time but are read in turn; a line from a later
                // child waits in its pipe. The limit starts anew for each read and is 30 seconds
                // longer than the child's own join wait, which leaves time for the process to
                // start and to report a partial join.
                var line = await ReadLineAsync(child, JoinWait + TimeSpan.FromSeconds(30), cancellationToken);
                var words = line.Split(' ');
                ready += words.Length == 3 && words[0] == "streaming"
                    ? int.Parse(words[1], CultureInfo.InvariantCulture)
                    : throw new InvalidOperationException($"client process said '{line}' instead of 'streaming N R'");
                retries += long.Parse(words[2], CultureInfo.InvariantCulture);
            }

            var joinSeconds = joinWatch.Elapsed.TotalSeconds;
            _log($"{ready} of {_options.Rooms * _options.Players} clients streaming after {joinSeconds:F1} s ({retries} connect retries); warming up");
            await Task.Delay(1000, cancellationToken);
            // Opened before the first "measure" goes out and ended before the first "stop", so the
            // server's counters span the time the children were told to measure. All children get
            // each command before any reply is read, which keeps their windows close together.
            var window = new MeasureWindow(host);
            foreach (var child in children)
            {
                await child.StandardInput.WriteLineAsync("measure");
                await child.StandardInput.FlushAsync(cancellationToken);
            }

            await Task.Delay(TimeSpan.FromSeconds(_options.Seconds), cancellationToken);
            window.End();
            foreach (var child in children)
            {
                await child.StandardInput.WriteLineAsync("stop");
                await child.StandardInput.FlushAsync(cancellationToken);
            }

            var reports = new List<BenchGroupReport>(count);
            foreach (var child in children)
            {
                var line = await ReadLineAsync(child, TimeSpan.FromSeconds(30), cancellationToken);
                var parts = line.Split(' ');
                // Six fields are required: the word "report", streaming clients, sent, received,
                // pass time and collection pauses. The seventh, the histogram, may be missing or
                // empty, and Parse then returns a histogram without samples.
                if (parts.Length < 6 || parts[0] != "report")
                {
                    throw new InvalidOperationException($"client process said '{line}' instead of its report");
                }

                var report = new BenchGroupReport(
                    int.Parse(parts[1], CultureInfo.InvariantCulture),
                    long.Parse(parts[2], CultureInfo.InvariantCulture),
                    long.Parse(parts[3], CultureInfo.InvariantCulture),
                    double.Parse(parts[4], CultureInfo.InvariantCulture),
                    LatencyHistogram.Parse(parts.Length > 6 ? parts[6] : ""));
                _log($"client process {child.Id}: pass {report.PassMs:F2} ms on average, collection pauses {parts[5]} ms");
                reports.Add(report);
            }

            return Result(window, reports) with { JoinSeconds = Math.Round(joinSeconds, 1), ConnectRetries = retries };
        }
        finally
        {
            // Runs after success and failure alike. After its report a child exits by itself, but
            // when the run failed it may still be waiting for a command, as its input stays open
            // until Dispose. It gets 5 seconds, then is killed with its whole tree, so that no
            // client goes on loading the machine.
            foreach (var child in children)
            {
                if (!child.WaitForExit(TimeSpan.FromSeconds(5)))
                {
                    child.Kill(entireProcessTree: true);
                }

                child.Dispose();
            }
        }
    }

    private Process StartClientProcess(string? clientHost, string hostName, int port, int firstRoom, int rooms, int threads, double arrivalsPerSecond)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Run as `dotnet dovra-birds.dll`, a child needs the same entry assembly (started any other way, single-file
        // included, the process itself is the program). Its path is built from the app folder: an assembly's own
        // location is empty in a single-file app.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet" && Assembly.GetEntryAssembly()?.GetName().Name is { Length: > 0 } name
            && Path.Combine(AppContext.BaseDirectory, name + ".dll") is var entry && File.Exists(entry))
        {
            start.ArgumentList.Add(entry);
        }

        // These options must give the child the same players and rate as the parent, or Result
        // would compute the delivered fraction from the wrong player count. Numbers are written in
        // the invariant culture, so the decimal point doesn't depend on the machine's settings.
        foreach (var argument in new[]
        {
            "bench", ClientProcessCommand, "--server", $"{hostName}:{port}", "--first-room", firstRoom.ToString(CultureInfo.InvariantCulture),
            "--rooms", rooms.ToString(CultureInfo.InvariantCulture), "--players", _options.Players.ToString(CultureInfo.InvariantCulture),
            "--hz", _options.Hz.ToString(CultureInfo.InvariantCulture), "--threads", threads.ToString(CultureInfo.InvariantCulture),
            "--arrivals-per-second", arrivalsPerSecond.ToString("0.###", CultureInfo.InvariantCulture),
        })
        {
            start.ArgumentList.Add(argument);
        }

        if (clientHost is not null)
        {
            // The same command inside the client host's namespace.
            start.ArgumentList.Insert(0, start.FileName);
            // Each insert goes to the front, so the words are added in reverse to come out in
            // order. The final command is `ip netns exec NAME program arguments`, with the
            // program's path moved from FileName into the arguments just above.
            foreach (var argument in new[] { "netns", "exec", clientHost }.Reverse())
            {
                start.ArgumentList.Insert(0, argument);
            }

            start.FileName = "ip";
        }

        // Many small client processes: one collection heap each, not one per core.
        start.Environment["DOTNET_gcServer"] = "0";
        return Process.Start(start) ?? throw new InvalidOperationException("cannot start a client process");
    }

    private static async Task<string> ReadLineAsync(Process child, TimeSpan timeout, CancellationToken cancellationToken)
    {
        // A timeout and the caller's cancellation both surface as OperationCanceledException. A
        // null line means the child closed its output, which is reported with its exit code, or -1
        // if it hasn't exited within another second.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(timeout);
        return await child.StandardOutput.ReadLineAsync(limit.Token)
            ?? throw new InvalidOperationException($"client process {child.Id} ended early (exit code {(child.WaitForExit(1000) ? child.ExitCode : -1)})");
    }

    private RoomsBenchmarkResult Result(MeasureWindow window, IReadOnlyList<BenchGroupReport> reports)
    {
        // The percentiles are taken from the merged buckets, because percentiles of separate
        // groups can't be averaged into the percentile of all samples.
        var latencies = new LatencyHistogram();
        foreach (var report in reports)
        {
            latencies.Merge(report.Latencies);
        }

        var seconds = window.Seconds;
        var sent = reports.Sum(r => (double)r.Sent);
        var received = reports.Sum(r => (double)r.Received);
        // Server figures are null when the window had no server to read, and the message rate then
        // falls back to what the clients sent and received. Each state should reach every other
        // player in its room, so with 10 players 1000 states sent call for 9000 deliveries; 8910
        // received give a delivered fraction of 0.99.
        return new RoomsBenchmarkResult(
            Clients: reports.Sum(r => r.Streaming),
            Rooms: _options.Rooms,
            ClientProcesses: _options.ClientProcesses,
            Seconds: Math.Round(seconds, 2),
            MessagesPerSecond: Math.Round(window.ServerMessages is { } messages ? messages / seconds : (sent + received) / seconds),
            StatesSentPerSecond: Math.Round(sent / seconds),
            StatesReceivedPerSecond: Math.Round(received / seconds),
            ServerCpuPercent: window.CpuSeconds is { } cpu ? Math.Round(cpu / seconds * 100, 1) : null,
            ServerBusyFraction: window.TickSeconds is { } busy ? Math.Round(busy / seconds, 3) : null,
            ServerTicksPerSecond: window.Ticks is { } ticks ? Math.Round(ticks / seconds) : null,
            ServerRunQueuePercent: window.RunQueueSeconds is { } wait ? Math.Round(wait / seconds * 100, 1) : null,
            RelayLatencyMsP50: Math.Round(latencies.Percentile(0.50), 2),
            RelayLatencyMsP90: Math.Round(latencies.Percentile(0.90), 2),
            RelayLatencyMsP99: Math.Round(latencies.Percentile(0.99), 2),
            RelayLatencyMsMax: Math.Round(latencies.Max, 2),
            DeliveredFraction: sent == 0 ? 0 : Math.Round(received / (sent * (_options.Players - 1)), 4))
        {
            ArrivalsPerSecond = _options.ArrivalsPerSecond,
            BusyRefusals = window.BusyRefusals,
        };
    }

    private static (string Host, int Port) ParseServer(string server)
    {
        // Splits at the last colon, so the host part may contain colons itself: "[::1]:7000" gives
        // "[::1]" and 7000. An empty host, a port that isn't all digits and a port outside 1 to
        // 65535 are refused.
        var colon = server.LastIndexOf(':');
        return colon > 0 && int.TryParse(server.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536
            ? (server[..colon], port)
            : throw new ArgumentException("--server takes HOST:PORT");
    }

    /// <summary>The server's counters over the measured window (nothing when the server runs elsewhere).</summary>
    private sealed class MeasureWindow
    {
        private readonly IReadOnlyList<RoomServerHost>? _host;
        /// <summary>
        /// Field initializers run before the constructor body, so the clock starts before the first
        /// counters are read. End reads the clock first as well, which keeps the two intervals
        /// close.
        /// </summary>
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        private readonly double _cpu;
        private readonly double _tickSeconds;
        private readonly long _ticks;
        private readonly long _messages;
        private readonly double _runQueue;

        public MeasureWindow(RoomServerCluster? cluster)
        {
            // The list is taken once, so the start and end sums run over the same workers.
            _host = cluster?.Threads.ToList();
            if (_host is { } host)
            {
                _cpu = host.Sum(h => h.CpuSeconds);
                // Tick time is averaged over the workers, while CPU and run-queue time are summed.
                // Two workers with 4 s and 2 s in ticks over a 10 s window give a busy fraction of
                // 0.3, but the same amounts of CPU time give 60 percent, and several workers can
                // pass 100.
                _tickSeconds = host.Sum(h => h.TickSeconds) / host.Count;
                _ticks = host.Sum(h => h.Ticks);
                _messages = host.Sum(h => h.Server.MessagesIn + h.Server.MessagesOut);
                _runQueue = host.Sum(h => h.RunQueueSeconds);
            }
        }

        public double Seconds { get; private set; }

        public double? CpuSeconds { get; private set; }

        public double? TickSeconds { get; private set; }

        public long? Ticks { get; private set; }

        public long? ServerMessages { get; private set; }

        public double? RunQueueSeconds { get; private set; }

        /// <summary>Connection requests turned away as busy since the server started (the join included).</summary>
        public long? BusyRefusals { get; private set; }

        /// <summary>
        /// Must run before Result reads the window: until then Seconds is 0, which Result divides
        /// by, and the server's figures are null. The counters are running totals, so the values
        /// saved at the start are subtracted, except for the refusals, which keep those from the
        /// join.
        /// </summary>
        public void End()
        {
            Seconds = _watch.Elapsed.TotalSeconds;
            if (_host is { } host)
            {
                CpuSeconds = host.Sum(h => h.CpuSeconds) - _cpu;
                TickSeconds = (host.Sum(h => h.TickSeconds) / host.Count) - _tickSeconds;
                Ticks = host.Sum(h => h.Ticks) - _ticks;
                ServerMessages = host.Sum(h => h.Server.MessagesIn + h.Server.MessagesOut) - _messages;
                RunQueueSeconds = host.Sum(h => h.RunQueueSeconds) - _runQueue;
                BusyRefusals = host.Sum(h => h.BusyRefusals);
            }
        }
    }
}
