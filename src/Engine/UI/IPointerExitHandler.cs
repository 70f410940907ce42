namespace Engine.UI;

/// <summary>A component that reacts to the mouse leaving it.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData data);
}
