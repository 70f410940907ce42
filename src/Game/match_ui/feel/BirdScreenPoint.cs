using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.MatchUi.Feel;

/// <summary>Where a point of the arena appears on the 1920 x 1080 canvas (the camera fills the canvas).</summary>
public static class BirdScreenPoint
{
    public static Vector2 ToCanvas(App app, Camera camera, Vector2 world)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(camera);
        var viewport = camera.WorldToViewportPoint(world);
        return new Vector2(viewport.X * app.Ui.VirtualWidth, viewport.Y * app.Ui.VirtualHeight);
    }
}
