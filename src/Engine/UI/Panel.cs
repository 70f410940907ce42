/*
 * Fills its rectangle with its colour times the tint, then draws the outline on top.
 */
namespace Engine.UI;

/// <summary>A plain rectangle of colour, with an optional outline.</summary>
public sealed class Panel : Graphic
{
    public float OutlineThickness { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    internal override void Draw(UiDrawContext context, Rect rect, Color tint)
    {
        var color = Color * tint;
        if (color.A > 0f)
        {
            context.Renderer.DrawRectangle(context.ToRender(rect), color);
        }

        if (OutlineThickness > 0f)
        {
            // Only the tint's alpha reaches the outline, so it fades with the panel but keeps its
            // own hue.
            context.Renderer.DrawRectangleLines(context.ToRender(rect), OutlineThickness * context.Scale, OutlineColor * new Color(1, 1, 1, tint.A));
        }
    }
}
