/*
 * Keeps running totals in an array indexed by the numeric value of StatsType, and raises an event
 * with the new total for kills and deaths only.
 */
using Engine;

namespace Gameplay;

/// <summary>The seven counters of the local player, in <see cref="StatsType"/> order.</summary>
public sealed class LocalPlayerStats : Component
{
    private readonly int[] _stats = new int[7];

    public event Action<int>? DeathUpdated;

    public event Action<int>? KillUpdated;

    public IReadOnlyList<int> Stats => _stats;

    public void Increase(StatsType type, int value)
    {
        var index = (int)type;
        // Rejects a type outside the array before anything changes, so a failed call leaves the
        // counters intact.
        if (index < 0 || index >= _stats.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown counter.");
        }

        _stats[index] += value;
        switch (type)
        {
            case StatsType.Kill:
                KillUpdated?.Invoke(_stats[index]);
                break;
            case StatsType.Death:
                DeathUpdated?.Invoke(_stats[index]);
                break;
        }
    }
}
