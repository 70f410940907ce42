/*
 * Keeps at most one tab of the bar selected. Awake collects the tabs from direct children,
 * OnEnable and OnDisable attach and detach the click handler, and Start picks the first tab
 * through the same path as a click.
 */
using Engine;

namespace UI;

/// <summary>A bar of tab buttons (its children, in order): the first is selected at start, a click selects another.</summary>
public sealed class Tabs : Component
{
    private readonly List<TabButton> _tabs = [];
    private Action<TabButton>? _clicked;

    public TabButton? Selected { get; private set; }

    public IReadOnlyList<TabButton> TabButtons => _tabs;

    public void OnTabClicked(TabButton tab)
    {
        ArgumentNullException.ThrowIfNull(tab);
        if (tab == Selected)
        {
            return;
        }

        // The old tab goes first, so a content object listed by both tabs ends up active.
        Selected?.Deselect();
        Selected = tab;
        tab.Select();
    }

    protected override void Awake()
    {
        _tabs.Clear();
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<TabButton>() is { } tab)
            {
                _tabs.Add(tab);
            }
        }
    }

    protected override void OnEnable()
    {
        _clicked ??= OnTabClicked;
        foreach (var tab in _tabs)
        {
            tab.Clicked += _clicked;
        }
    }

    protected override void OnDisable()
    {
        foreach (var tab in _tabs)
        {
            tab.Clicked -= _clicked;
        }
    }

    protected override void Start()
    {
        // TabButton deselects itself in its own Awake, so a selection made that early could be
        // undone; an existing selection is kept.
        if (_tabs.Count > 0 && Selected is null)
        {
            OnTabClicked(_tabs[0]);
        }
    }
}
