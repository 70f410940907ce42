using System.Numerics;
using Engine;
using Engine.UI;

namespace UI;

/// <summary>Lays the active children out left to right in sibling order, a fixed step apart.</summary>
public sealed class HorizontalRows : Component
{
    public float Spacing { get; set; } = 100f;

    protected override void LateUpdate()
    {
        var index = 0;
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<UIElement>() is { } element)
            {
                element.AnchoredPosition = new Vector2(index * Spacing, element.AnchoredPosition.Y);
                index++;
            }
        }
    }
}
