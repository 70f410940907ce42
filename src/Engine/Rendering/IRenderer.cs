using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Backend: draws what the engine's render pass emits, in call order (later on top). Render space is the
/// window in pixels, origin top-left, y down. The render pass only reads the world; a renderer must not
/// call back into game objects.
/// </summary>
public interface IRenderer
{
    /// <summary>Starts a frame of the given window size, cleared to <paramref name="clear"/>.</summary>
    void BeginFrame(int width, int height, Color clear);

    void DrawSprite(in SpriteDraw draw);

    void DrawRectangle(Rect rect, Color color);

    void DrawRectangleLines(Rect rect, float thickness, Color color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    void DrawCircle(Vector2 center, float radius, Color color);

    void DrawText(in TextDraw draw);

    /// <summary>Restricts drawing to <paramref name="rect"/> (intersected with the current clip) until <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();

    void EndFrame();
}
