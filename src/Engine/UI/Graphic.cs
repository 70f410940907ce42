namespace Engine.UI;

/// <summary>A UI picture drawn in its object's <see cref="UIElement"/> rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit it (and so the widgets above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public UIElement Element => GetComponent<UIElement>() ?? GameObject.AddComponent<UIElement>();

    /// <summary>Sets only the opacity.</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(alpha);

    internal abstract void Draw(UiDrawContext context, Rect rect, Color tint);

    internal override void EngineEnable()
    {
        if (GetComponent<UIElement>() is null)
        {
            GameObject.AddComponent<UIElement>();
        }
    }
}
