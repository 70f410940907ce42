namespace Engine.UI;

/// <summary>A component that reacts to a pointer going down on its object (or a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}
