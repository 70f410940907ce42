using System.Diagnostics;
using System.Text.Json;

/// <summary>What the relay answered a probe's requests, counted from every socket at once.</summary>
internal sealed class Tally
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly Dictionary<string, int> _refusals = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private long _sent;
    private long _accepted;
    private int _closed;
    private double? _firstRefusal;
    private long _acceptedBeforeRefusal;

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
            _refusals[message] = _refusals.GetValueOrDefault(message) + 1;
            if (_firstRefusal is null)
            {
                _firstRefusal = _watch.Elapsed.TotalSeconds;
                _acceptedBeforeRefusal = Accepted;
            }
        }
    }

    public void Print()
    {
        lock (_gate)
        {
            Console.WriteLine($"  publishes sent {_sent}, accepted {_accepted}, sockets closed by the relay {_closed}");
            Console.WriteLine(_firstRefusal is { } first
                ? $"  first refusal after {first:F2} s and {_acceptedBeforeRefusal} accepted"
                : "  never refused");
            foreach (var (message, count) in _refusals.OrderByDescending(r => r.Value))
            {
                Console.WriteLine($"  refused {count}: {message}");
            }
        }
    }
}
