namespace Engine.UI;

/// <summary>A widget that raises <see cref="OnClick"/> when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    /// <summary>Clicks it from code (as the player would; nothing happens when not interactable).</summary>
    public void Click() => OnPointerClick(new PointerEventData());
}
