using System.Diagnostics;
using System.Globalization;
using System.Net;
using LiteNetLib;
using Rooms.Transport;

namespace Rooms.Server;

/// <summary>
/// Runs a <see cref="RoomServer"/> on its own thread: over UDP for the room-server command and the
/// benchmark, or over a loopback network for the embedded default. Receiving, handling and sending
/// all happen on that one thread.
/// </summary>
public sealed class RoomServerHost : IDisposable
{
    private readonly IServerTransport _transport;
    private readonly Action<string> _log;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _stopped = new();
    private volatile bool _stop;
    private volatile int _osThreadId;
    private long _ticks;
    private long _tickTimestamps;

    private readonly ServerLog _serverLog;
    private Security.RoomServerKey? _ownKey;
    private LiteNetLogAdapter? _netLog;

    /// <summary>Datagrams dropped so far by the session authentication (forged, replayed, or plain after the handshake).</summary>
    /// <summary>Datagrams dropped for a bad or missing tag, since the start.</summary>
    public long RejectedDatagrams => (_transport as UdpServerTransport)?.RejectedDatagrams ?? 0;

    private RoomServerHost(IServerTransport transport, IRoomClock clock, RoomServerOptions options,
        IAuthenticationProvider? authentication, IWebHookSink? webHooks, Action<string> log, string threadName = "RoomServer")
    {
        _transport = transport;

        // Every line, the core's and the library's, is queued here and written by the log's own thread.
        _serverLog = new ServerLog(options.Log ?? log);
        _log = _serverLog.Add;
        Server = new RoomServer(transport, clock, options with { Log = _log }, authentication, webHooks);
        _thread = new Thread(Run) { IsBackground = true, Name = threadName };
    }

    public RoomServer Server { get; }

    /// <summary>The public key clients seal their handshake to (UDP), base64; empty for the in-process service.</summary>
    public string PublicKeyBase64 { get; private set; } = "";

    /// <summary>The UDP port, when serving UDP.</summary>
    public int Port => (_transport as UdpServerTransport)?.Port ?? 0;

    /// <summary>CPU time used so far by the server's thread, in seconds.</summary>
    public double CpuSeconds => ThreadCpu.Nanoseconds(_osThreadId) / 1e9;

    /// <summary>
    /// Time the tick thread has spent ready to run but waiting for a CPU, in seconds: what other
    /// load on the machine costs the server (its latency, not its CPU).
    /// </summary>
    public double RunQueueSeconds => ThreadCpu.WaitNanoseconds(_osThreadId) / 1e9;

    /// <summary>Connection requests turned away as busy so far (UDP).</summary>
    public long BusyRefusals => (_transport as UdpServerTransport)?.BusyRefusals ?? 0;

    /// <summary>UDP bytes received since the start (0 for the in-process service).</summary>
    public long BytesReceived => (_transport as UdpServerTransport)?.BytesReceived ?? 0;

    /// <summary>UDP bytes sent since the start (0 for the in-process service).</summary>
    public long BytesSent => (_transport as UdpServerTransport)?.BytesSent ?? 0;

    /// <summary>Ticks run so far.</summary>
    public long Ticks => Interlocked.Read(ref _ticks);

    /// <summary>Wall time spent inside ticks so far, in seconds (the rest is waiting for work).</summary>
    public double TickSeconds => Interlocked.Read(ref _tickTimestamps) / (double)Stopwatch.Frequency;

    /// <summary>How often a stats line is logged; zero or less for never.</summary>
    public TimeSpan StatsInterval { get; init; } = TimeSpan.FromSeconds(10);

    public static RoomServerHost StartUdp(IPAddress bind, int port, RoomServerOptions? options = null,
        IAuthenticationProvider? authentication = null, IWebHookSink? webHooks = null, Action<string>? log = null,
        TimeSpan? statsInterval = null)
    {
        options ??= new RoomServerOptions();
        options = options with { Limits = options.Limits ?? new AddressLimits() };
        var transport = CreateUdpTransport(bind, port, options);
        return StartUdp(transport, new RealClock(), options, authentication, webHooks, log, statsInterval);
    }

    internal static UdpServerTransport CreateUdpTransport(IPAddress bind, int port, RoomServerOptions options) =>
        new(bind, port, options.MaxConnections, (int)Math.Round(options.DisconnectTimeoutSeconds * 1000), options.Traffic)
        {
            MaxConnectionsPerAddress = options.MaxConnectionsPerAddress,
            MaxHandshaking = options.MaxHandshaking,
            Limits = options.Limits ?? new AddressLimits(),
        };

    internal static RoomServerHost StartUdp(UdpServerTransport transport, IRoomClock clock, RoomServerOptions options,
        IAuthenticationProvider? authentication, IWebHookSink? webHooks, Action<string>? log, TimeSpan? statsInterval, string threadName = "RoomServer")
    {
        var ownKey = options.HandshakeKey is null ? Security.RoomServerKey.CreateEphemeral() : null;
        if (ownKey is not null)
        {
            options = options with { HandshakeKey = ownKey };
        }

        var host = new RoomServerHost(transport, clock, options, authentication, webHooks, log ?? (_ => { }), threadName)
        {
            StatsInterval = statsInterval ?? TimeSpan.FromSeconds(10),
        };
        host._ownKey = ownKey;
        host.PublicKeyBase64 = options.HandshakeKey!.PublicKeyBase64;
        host._netLog = new LiteNetLogAdapter(host._serverLog);
        NetDebug.Logger = host._netLog;
        host._thread.Start();
        return host;
    }

    /// <summary>Serves the clients of a real-time loopback network (the embedded default).</summary>
    public static RoomServerHost StartLoopback(LoopbackNetwork network, RoomServerOptions? options = null,
        IAuthenticationProvider? authentication = null, IWebHookSink? webHooks = null, Action<string>? log = null)
    {
        var host = new RoomServerHost(network.Listen(), network.Clock, options ?? new RoomServerOptions(),
            authentication, webHooks, log ?? (_ => { }))
        {
            StatsInterval = TimeSpan.Zero,
        };
        host._thread.Start();
        return host;
    }

    public void Dispose()
    {
        _stop = true;
        _stopped.Wait(TimeSpan.FromSeconds(5));
        _stopped.Dispose();
    }

    private void Run()
    {
        var statsWatch = Stopwatch.StartNew();
        var lastIn = 0L;
        var lastOut = 0L;
        _osThreadId = ThreadCpu.CurrentThreadOsId();
        try
        {
            while (!_stop)
            {
                var tickStart = Stopwatch.GetTimestamp();
                try
                {
                    Server.Tick();
                }
                catch (Exception e)
                {
                    // A fault in one message's handling must not end the service for everyone.
                    _log($"error: {e}");
                }

                Interlocked.Add(ref _tickTimestamps, Stopwatch.GetTimestamp() - tickStart);
                Interlocked.Increment(ref _ticks);


                if (StatsInterval > TimeSpan.Zero && statsWatch.Elapsed >= StatsInterval)
                {
                    var seconds = statsWatch.Elapsed.TotalSeconds;
                    statsWatch.Restart();
                    var messagesIn = Server.MessagesIn;
                    var messagesOut = Server.MessagesOut;
                    // Never dropped by the log's rate, so an operator sees the server's state during a flood too.
                    _serverLog.AddAlways(string.Create(CultureInfo.InvariantCulture,
                        $"rooms {Server.RoomCount}, players {Server.PlayerCount}, connections {Server.ConnectionCount}, messages/s in {(messagesIn - lastIn) / seconds:F0} out {(messagesOut - lastOut) / seconds:F0}, bad datagrams {RejectedDatagrams}, library lines held back {_netLog?.HeldBack ?? 0}, log lines dropped {_serverLog.Dropped}"));
                    lastIn = messagesIn;
                    lastOut = messagesOut;
                }

                if (_transport is UdpServerTransport udp)
                {
                    udp.WaitForData(TimeSpan.FromMilliseconds(1));
                }
                else
                {
                    Thread.Sleep(1);
                }
            }
        }
        finally
        {
            Server.Dispose();
            _transport.Dispose();
            _serverLog.Dispose();
            _ownKey?.Dispose();
            _stopped.Set();
        }
    }
}
