namespace Engine.UI;

/// <summary>A component that reacts to a press and release on it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}
