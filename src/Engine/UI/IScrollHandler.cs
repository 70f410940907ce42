namespace Engine.UI;

/// <summary>A component that reacts to the mouse wheel over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}
