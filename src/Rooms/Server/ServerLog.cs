using System.Collections.Concurrent;
using System.Globalization;

namespace Rooms.Server;

/// <summary>
/// The room server's log: lines are queued by the server thread and written by a thread of their own, so a slow or
/// stalled reader of the output never holds the server up; at most <see cref="LinesPerSecond"/> lines a second get
/// through (the rest are counted and reported as one line), and at most <see cref="MaxQueued"/> wait, so a flood of
/// bad input can fill neither the disk nor the memory. LiteNetLib's own log is routed here too (see
/// <see cref="LiteNetLogAdapter"/>).
/// </summary>
public sealed class ServerLog : IDisposable
{
    private readonly Action<string> _sink;
    private readonly BlockingCollection<string> _queue;
    private readonly Thread _writer;
    private readonly object _gate = new();
    private long _windowStart = Environment.TickCount64;
    private int _inWindow;
    private long _dropped;

    public ServerLog(Action<string> sink, int linesPerSecond = 100, int maxQueued = 10_000)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
        LinesPerSecond = linesPerSecond;
        MaxQueued = maxQueued;
        _queue = new BlockingCollection<string>(new ConcurrentQueue<string>(), maxQueued);
        _writer = new Thread(Write) { IsBackground = true, Name = "RoomServerLog" };
        _writer.Start();
    }

    public int LinesPerSecond { get; }

    public int MaxQueued { get; }

    /// <summary>Lines dropped so far (over the rate, or with the queue full).</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Queues a line; never blocks.</summary>
    public void Add(string line)
    {
        string? summary = null;
        lock (_gate)
        {
            var now = Environment.TickCount64;
            if (now - _windowStart >= 1000)
            {
                var droppedInWindow = _inWindow - LinesPerSecond;
                if (droppedInWindow > 0)
                {
                    summary = string.Create(CultureInfo.InvariantCulture, $"log: {droppedInWindow} lines dropped in the last second (more than {LinesPerSecond} a second)");
                }

                _windowStart = now;
                _inWindow = 0;
            }

            _inWindow++;
            if (_inWindow > LinesPerSecond)
            {
                Interlocked.Increment(ref _dropped);
                line = "";
            }
        }

        if (summary is not null)
        {
            Offer(summary);
        }

        if (line.Length > 0)
        {
            Offer(line);
        }
    }

    /// <summary>Queues a line that the rate never drops (the periodic stats line); only a full queue does.</summary>
    public void AddAlways(string line) => Offer(line);

    public void Dispose()
    {
        _queue.CompleteAdding();

        // Give queued lines a moment to go out, but never wait on a reader that stalled.
        _writer.Join(TimeSpan.FromSeconds(1));
    }

    private void Offer(string line)
    {
        try
        {
            if (!_queue.TryAdd(line))
            {
                Interlocked.Increment(ref _dropped);
            }
        }
        catch (InvalidOperationException)
        {
            // Closed: the server is shutting down.
        }
    }

    private void Write()
    {
        foreach (var line in _queue.GetConsumingEnumerable())
        {
            try
            {
                _sink(line);
            }
#pragma warning disable CA1031 // A failing sink must not end the log thread.
            catch (Exception)
#pragma warning restore CA1031
            {
                Interlocked.Increment(ref _dropped);
            }
        }
    }
}
