/*
 * Holds an on/off state and keeps its check mark, its group and its listeners in step with it.
 * Clicks and the IsOn setter go through Set, which stores the state, lets the group switch the
 * others off, updates the graphic and then raises the event. The group answers through
 * SetIsOnWithoutGroup, which does not call the group again.
 */
namespace Engine.UI;

/// <summary>An on/off widget; <see cref="Graphic"/> (a check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            // A toggle that joins while on wins: the others in the new group go off.
            if (_isOn)
            {
                _group?.NotifyOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable())
        {
            return;
        }

        // In such a group a click cannot turn the active toggle off; setting IsOn from code still
        // can.
        if (_isOn && _group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !_isOn;
    }

    internal void SetIsOnWithoutGroup(bool value)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        ApplyGraphic();
        OnValueChanged.Invoke(value);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        _group?.Register(this);
        ApplyGraphic();
    }

    internal override void EngineAfterCopy(Component original)
    {
        // The copy joins the same group as the original.
        var g = _group;
        // Cleared first so that the setter skips Unregister and only registers the copy. If the
        // copy is on, the group's other toggles go off.
        _group = null;
        Group = g;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // Stored before the group is told, so listeners of the toggles going off already see this
        // one on.
        _isOn = value;
        if (value)
        {
            _group?.NotifyOn(this);
        }

        ApplyGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ApplyGraphic()
    {
        // A check mark that is also the target graphic stays enabled, since disabling it would
        // hide it and take it out of raycasts while off.
        if (Graphic is not null && Graphic != TargetGraphic)
        {
            Graphic.Enabled = _isOn;
        }
    }
}
