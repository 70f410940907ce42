using System.Collections.Concurrent;

namespace Referee;

/// <summary>
/// The largest margin honest play reached on each rule, as a share of its tolerance (1 is the tolerance itself), over
/// every room this referee watched: what the tolerances are measured against. Rooms on several worker threads add to it.
/// </summary>
public sealed class RefereeMeasurements
{
    private readonly ConcurrentDictionary<string, double> _largest = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, double> Largest => _largest;

    internal void Observe(string rule, double margin)
    {
        if (double.IsFinite(margin))
        {
            _largest.AddOrUpdate(rule, margin, (_, old) => Math.Max(old, margin));
        }
    }
}
