using System.Net;

namespace Rooms.Server;

/// <summary>
/// What one address (and one user) may hold or do across every worker and port of a server: connections at once, and
/// rooms created per minute. Shared by the workers of a cluster, so a client gains nothing by spreading itself over
/// the ports, or by reconnecting. Thread-safe.
/// </summary>
public sealed class AddressLimits
{
    private const int SweepAbove = 10_000;

    private readonly object _gate = new();
    private readonly Dictionary<IPAddress, int> _connections = [];
    private readonly Dictionary<string, Queue<double>> _created = new(StringComparer.Ordinal);

    /// <summary>Connections held now by one address, over every port.</summary>
    public int ConnectionsOf(IPAddress address)
    {
        lock (_gate)
        {
            return _connections.GetValueOrDefault(address);
        }
    }

    /// <summary>Counts a new connection of the address, unless it holds <paramref name="max"/> already.</summary>
    public bool TryOpenConnection(IPAddress address, int max)
    {
        lock (_gate)
        {
            var count = _connections.GetValueOrDefault(address);
            if (count >= max)
            {
                return false;
            }

            _connections[address] = count + 1;
            return true;
        }
    }

    public void CloseConnection(IPAddress address)
    {
        lock (_gate)
        {
            if (_connections.TryGetValue(address, out var count))
            {
                if (count <= 1)
                {
                    _connections.Remove(address);
                }
                else
                {
                    _connections[address] = count - 1;
                }
            }
        }
    }

    /// <summary>
    /// Whether each of the (key, per-minute limit) pairs made fewer rooms than its limit in the last minute; if so the
    /// new room is counted against all of them.
    /// </summary>
    public bool TryCreateRoom(double now, params ReadOnlySpan<(string Key, int PerMinute)> limits)
    {
        lock (_gate)
        {
            if (_created.Count > SweepAbove)
            {
                foreach (var key in _created.Keys.ToList())
                {
                    Prune(key, now);
                }
            }

            foreach (var (key, perMinute) in limits)
            {
                if (Prune(key, now) >= perMinute)
                {
                    return false;
                }
            }

            foreach (var (key, _) in limits)
            {
                if (!_created.TryGetValue(key, out var times))
                {
                    _created[key] = times = new Queue<double>();
                }

                times.Enqueue(now);
            }

            return true;
        }
    }

    private int Prune(string key, double now)
    {
        if (!_created.TryGetValue(key, out var times))
        {
            return 0;
        }

        while (times.TryPeek(out var at) && (now - at >= 60 || now < at))
        {
            times.Dequeue();
        }

        if (times.Count == 0)
        {
            _created.Remove(key);
        }

        return times.Count;
    }
}
