namespace Engine.UI;

/// <summary>A component that reacts to the mouse moving over it.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);
}
