using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace GameServer.Operations;

/// <summary>
/// Kestrel connection middleware that keeps idle sockets from taking the server down: at most
/// <see cref="MaxConnections"/> open connections (below the process's file-descriptor limit, so the server always has
/// descriptors for its database and its logs) and <see cref="RequestLimits.MaxConnectionsPerAddress"/> per client
/// address (trusted proxies excepted, they carry many clients); a connection that sends nothing within
/// <see cref="RequestLimits.FirstRequestTimeout"/> is closed. When every place is taken, a new connection takes the
/// place of the oldest one that has not sent a byte yet, so a flood of idle sockets cannot lock real clients out.
/// </summary>
public sealed class ConnectionGuard
{
    /// <summary>
    /// Descriptors kept for everything but client sockets: the runtime holds about 300 once the server runs (its
    /// assemblies among them, some loaded only on first use), and the database, files and outgoing calls need more.
    /// </summary>
    public const int ReservedDescriptors = 512;

    private readonly RequestLimits _limits;
    private readonly IReadOnlyList<IPNetwork> _trustedProxies;
    private readonly Dictionary<IPAddress, int> _perAddress = [];
    private readonly LinkedList<CancellationTokenSource> _silent = new();
    private readonly Lock _lock = new();
    private int _open;
    private long _refused;
    private long _lastRefusalLog;

    public ConnectionGuard(RequestLimits limits, IReadOnlyList<IPNetwork> trustedProxies, ILogger? log = null)
    {
        _limits = limits ?? throw new ArgumentNullException(nameof(limits));
        _trustedProxies = trustedProxies ?? throw new ArgumentNullException(nameof(trustedProxies));
        Log = log ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
        MaxConnections = limits.MaxConnections > 0 ? limits.MaxConnections : FromDescriptorLimit(DescriptorLimit());
    }

    /// <summary>Where refusals are reported (set once the host's logging exists).</summary>
    public ILogger Log { get; set; }

    /// <summary>The cap on open connections in force.</summary>
    public int MaxConnections { get; }

    /// <summary>Connections open now.</summary>
    public int Open => Volatile.Read(ref _open);

    /// <summary>Connections refused or closed for a cap since the start.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>The cap that leaves <see cref="ReservedDescriptors"/> (or a quarter of a small limit) for the rest.</summary>
    public static int FromDescriptorLimit(long limit) =>
        (int)Math.Clamp(limit - Math.Max(ReservedDescriptors, limit / 4), 16, RequestLimits.DefaultMaxConnections);

    /// <summary>The soft limit on open files of this process ("Max open files" of /proc/self/limits); a large number elsewhere.</summary>
    public static long DescriptorLimit()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return fields.Length > 0 && long.TryParse(fields[0], out var soft) ? soft : long.MaxValue;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return long.MaxValue;
    }

    public ConnectionDelegate Wrap(ConnectionDelegate next) => context => Handle(context, next);

    private async Task Handle(ConnectionContext context, ConnectionDelegate next)
    {
        var peer = (context.RemoteEndPoint as IPEndPoint)?.Address;
        var trusted = ClientAddress.IsIn(peer, _trustedProxies);
        var bucket = ClientAddress.Bucket(peer);
        using var silence = new CancellationTokenSource(_limits.FirstRequestTimeout);
        LinkedListNode<CancellationTokenSource>? waiting = null;
        CancellationTokenSource? evicted = null;
        lock (_lock)
        {
            var fromAddress = _perAddress.GetValueOrDefault(bucket);
            if (!trusted && fromAddress >= _limits.MaxConnectionsPerAddress)
            {
                Refuse("per address", bucket);
                context.Abort();
                return;
            }

            if (_open >= MaxConnections)
            {
                // Full: the oldest connection that has said nothing yet makes room.
                if (_silent.First is not { } oldest)
                {
                    Refuse("in all", bucket);
                    context.Abort();
                    return;
                }

                _silent.RemoveFirst();
                evicted = oldest.Value;
            }

            _open++;
            _perAddress[bucket] = fromAddress + 1;
            waiting = _silent.AddLast(silence);
        }

        try
        {
            evicted?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // It closed on its own meanwhile.
        }

        try
        {
            var input = context.Transport.Input;
            System.IO.Pipelines.ReadResult first;
            try
            {
                first = await input.ReadAsync(silence.Token);
            }
            catch (OperationCanceledException)
            {
                context.Abort();
                return;
            }

            // Nothing is taken from the stream: the server reads the same bytes next.
            input.AdvanceTo(first.Buffer.Start);
            lock (_lock)
            {
                if (waiting.List is not null)
                {
                    _silent.Remove(waiting);
                }
            }

            if (first.Buffer.IsEmpty && first.IsCompleted)
            {
                return;
            }

            await next(context);
        }
        finally
        {
            lock (_lock)
            {
                if (waiting.List is not null)
                {
                    _silent.Remove(waiting);
                }

                _open--;
                if (_perAddress[bucket] <= 1)
                {
                    _perAddress.Remove(bucket);
                }
                else
                {
                    _perAddress[bucket]--;
                }
            }
        }
    }

    /// <summary>Counts a refusal; logs at most one line a second about them.</summary>
    private void Refuse(string cap, IPAddress bucket)
    {
        var refused = Interlocked.Increment(ref _refused);
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref _lastRefusalLog);
        if (now - last >= 1000 && Interlocked.CompareExchange(ref _lastRefusalLog, now, last) == last)
        {
            Log.LogWarning("Connection refused: the cap {Cap} is reached ({Address}; {Refused} refused so far, {Open} open)", cap, bucket, refused, _open);
        }
    }
}
