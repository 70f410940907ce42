namespace Engine.UI;

/// <summary>
/// Base of widgets the player uses. It tints its target graphic by state (normal, highlighted, pressed,
/// disabled) and ignores pointers while it or a canvas group above it is not interactable.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [NonSerialized]
    private bool _hovered;

    [NonSerialized]
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    [NonSerialized]
    private Graphic? _registered;

    /// <summary>The graphic that shows the state; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            if (IsActiveAndEnabled)
            {
                Register();
            }
        }
    }

    private Graphic? _targetGraphic;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed => _pressed;

    public bool IsHovered => _hovered;

    /// <summary>Whether keys and pads can move the focus to this widget (a hidden tap area cannot).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>True while the keyboard or pad focus is on this widget (set by the <see cref="FocusNavigator"/>).</summary>
    public bool HasFocus { get; internal set; }

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>The tint for the current state (the UI multiplies the target graphic's colour by it).</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledColor : _pressed ? PressedColor : _hovered || HasFocus ? HighlightedColor : NormalColor;

    /// <summary>Forgets the pointer's hover: the keyboard took over, and only the focused widget may look highlighted.</summary>
    internal void ClearHover() => _hovered = false;

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (IsInteractable())
        {
            _pressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData data) => _pressed = false;

    public virtual void OnPointerEnter(PointerEventData data) => _hovered = true;

    public virtual void OnPointerExit(PointerEventData data) => _hovered = false;

    internal override void EngineEnable()
    {
        _targetGraphic ??= GetComponent<Graphic>();
        Register();
    }

    internal override void EngineDisable()
    {
        _pressed = false;
        _hovered = false;
        if (_registered is not null)
        {
            App.Ui.RemoveSelectable(this, _registered);
            _registered = null;
        }
    }

    private void Register()
    {
        if (_registered is not null)
        {
            App.Ui.RemoveSelectable(this, _registered);
        }

        _registered = _targetGraphic;
        if (_registered is not null)
        {
            App.Ui.AddSelectable(this, _registered);
        }
    }
}
