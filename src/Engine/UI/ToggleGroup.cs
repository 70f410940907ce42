/*
 * Tracks registered toggles and, when one reports through NotifyOn that it went on, switches the
 * others off. Toggles register and unregister themselves, and Register ignores a toggle already
 * listed, so enabling one again is harmless.
 */
namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on (tabs).</summary>
public sealed class ToggleGroup : Component
{
    [NonSerialized]
    private readonly List<Toggle> _toggles = [];

    /// <summary>Whether all toggles may be off.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t))
        {
            _toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Iterates a copy because switching a toggle off runs its listeners, which may change the
        // group's list.
        foreach (var t in _toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                t.SetIsOnWithoutGroup(false);
            }
        }
    }
}
