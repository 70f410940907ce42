using Engine;
using Engine.UI;

namespace UI;

/// <summary>
/// Base of the menu's buttons: while enabled, a click on <see cref="Button"/> runs <see cref="OnButtonClick"/>.
/// </summary>
public abstract class ButtonHandler : Component
{
    private Action? _listener;

    /// <summary>The button (designer-set; the button on the same object when left empty).</summary>
    public Button? Button { get; set; }

    /// <summary>Makes the button interactable.</summary>
    public void Enable()
    {
        if (Button is not null)
        {
            Button.Interactable = true;
        }
    }

    /// <summary>Makes the button not interactable.</summary>
    public void Disable()
    {
        if (Button is not null)
        {
            Button.Interactable = false;
        }
    }

    public abstract void OnButtonClick();

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnEnableInternal()
    {
    }

    protected virtual void OnDisableInternal()
    {
    }

    protected sealed override void Awake()
    {
        Button ??= GetComponent<Button>();
        OnAwake();
    }

    protected sealed override void OnEnable()
    {
        _listener ??= OnButtonClick;
        Button?.OnClick.AddListener(_listener);
        OnEnableInternal();
    }

    protected sealed override void OnDisable()
    {
        if (_listener is not null)
        {
            Button?.OnClick.RemoveListener(_listener);
        }

        OnDisableInternal();
    }
}
