using System.Diagnostics;
using System.Text.Json;

/// <summary>What the relay answered a probe's requests, counted from every socket at once.</summary>
internal sealed class Tally
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly Dictionary<string, (int Count, double First, long AcceptedBefore)> _refusals = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private long _sent;
    private long _accepted;
    private int _closed;

    public long Accepted => Interlocked.Read(ref _accepted);

    public void Sent() => Interlocked.Increment(ref _sent);

    public void Closed() => Interlocked.Increment(ref _closed);

    public void Answer(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.TryGetProperty("result", out _))
        {
            Interlocked.Increment(ref _accepted);
            return;
        }

        if (!root.TryGetProperty("error", out var error))
        {
            return;
        }

        var message = error.GetProperty("message").GetString() ?? "?";
        lock (_gate)
        {
            _refusals[message] = _refusals.TryGetValue(message, out var seen)
                ? seen with { Count = seen.Count + 1 }
                : (1, _watch.Elapsed.TotalSeconds, Accepted);
        }
    }

    public void Print()
    {
        lock (_gate)
        {
            Console.WriteLine($"  publishes sent {_sent}, accepted {_accepted}, sockets closed by the relay {_closed}");
            if (_refusals.Count == 0)
            {
                Console.WriteLine("  never refused");
            }

            foreach (var (message, (count, first, acceptedBefore)) in _refusals.OrderBy(r => r.Value.First))
            {
                Console.WriteLine($"  refused {count}: \"{message}\", the first after {first:F2} s and {acceptedBefore} accepted");
            }
        }
    }
}
