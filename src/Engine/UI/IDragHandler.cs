namespace Engine.UI;

/// <summary>A component that follows a pointer dragged from it (joysticks, sliders, scroll lists).</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData data);

    void OnDrag(PointerEventData data);

    void OnEndDrag(PointerEventData data);
}
