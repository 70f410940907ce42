using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What a graphic needs to draw: the renderer, the fonts and the virtual-to-render mapping.</summary>
internal sealed class UiDrawContext(IRenderer renderer, IFontMetrics fonts, UiSystem ui)
{
    public IRenderer Renderer { get; } = renderer;

    public IFontMetrics Fonts { get; } = fonts;

    public float Scale => ui.Scale;

    /// <summary>A virtual rectangle (y up) in render space (pixels, y down).</summary>
    public Rect ToRender(Rect r)
    {
        var min = ui.VirtualToRender(new Vector2(r.X, r.YMax));
        return new Rect(min.X, min.Y, r.Width * ui.Scale, r.Height * ui.Scale);
    }

    public Vector2 ToRender(Vector2 p) => ui.VirtualToRender(p);
}
