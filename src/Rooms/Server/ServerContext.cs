using Rooms.Transport;

namespace Rooms.Server;

/// <summary>What every part of the room server works with: the clock, the options, the outbox, the work that comes back from other threads, the shutdown signal and the log.</summary>
internal sealed class ServerContext
{
    public ServerContext(IRoomClock clock, RoomServerOptions options, ServerOutbox outbox, CancellationToken shutdown)
    {
        Clock = clock;
        Options = options;
        Outbox = outbox;
        Shutdown = shutdown;
        Limits = options.Limits ?? new AddressLimits();
        FanOutTotal = new RateLimiter(double.PositiveInfinity, double.PositiveInfinity, clock.Now)
            .WithFanOut(options.FanOutBytesPerSecondTotal, options.FanOutByteBurstTotal, clock.Now);
    }

    /// <summary>What this server sends on all its connections' behalf together (only its fan-out budget is used).</summary>
    public RateLimiter FanOutTotal { get; }

    /// <summary>Per-address and per-user counts, shared with the other workers of the server when it has several.</summary>
    public AddressLimits Limits { get; }

    /// <summary>The bytes every room cache of this server holds together.</summary>
    public CacheAccount Caches { get; } = new();

    public IRoomClock Clock { get; }

    /// <summary>The shared clock of every room, in seconds.</summary>
    public double Now => Clock.Now;

    public RoomServerOptions Options { get; }

    public ServerOutbox Outbox { get; }

    public ServerCompletions Completions { get; } = new();

    /// <summary>Cancelled when the server is disposed: the calls it started elsewhere need not finish.</summary>
    public CancellationToken Shutdown { get; }

    public void Log(string line) => Options.Log?.Invoke(line);
}
