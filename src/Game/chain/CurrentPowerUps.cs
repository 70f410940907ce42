using Utils;

namespace Game.Chain;

/// <summary>
/// The local player's active power-ups for one client: the items and the game server's ids of
/// the same power-ups. The menu fills it, matchmaking publishes it, the match reads it back and
/// reports the ids. Both lists are replaced whole, never edited in place.
/// </summary>
public sealed class CurrentPowerUps
{
    private IReadOnlyList<Items> _currentItems = [];

    /// <summary>Raised whenever the item list is replaced.</summary>
    public event Action? ListUpdated;

    /// <summary>The game server's ids of the active power-ups; replacing it raises nothing.</summary>
    public IReadOnlyList<string> CurrentPowerUpIds { get; set; } = [];

    public IReadOnlyList<Items> GetCurrentItems() => _currentItems;

    public void SetCurrentItems(IEnumerable<Items> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _currentItems = items.ToArray();
        ListUpdated?.Invoke();
    }

    public void SetPowerUpIds(IEnumerable<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        CurrentPowerUpIds = ids.ToArray();
    }
}
