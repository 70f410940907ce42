using System.Numerics;

namespace Engine.UI;

/// <summary>The root of a UI tree: drawn over the world, after canvases of lower <see cref="SortingOrder"/>.</summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    internal override void EngineEnable()
    {
        if (GetComponent<UIElement>() is null)
        {
            var e = GameObject.AddComponent<UIElement>();
            e.AnchorMin = Vector2.Zero;
            e.AnchorMax = Vector2.One;
            e.SizeDelta = Vector2.Zero;
        }

        App.Ui.AddCanvas(this);
    }

    internal override void EngineDisable() => App.Ui.RemoveCanvas(this);
}
