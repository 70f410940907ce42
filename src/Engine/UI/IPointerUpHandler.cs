namespace Engine.UI;

/// <summary>A component that reacts to a pointer released after going down on it.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}
