using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking at its object's position. <see cref="OrthographicSize"/> is half the view
/// height in world units; screen points are pixels with the origin bottom-left and y up; viewport points
/// are 0..1 over the screen.
/// </summary>
public sealed class Camera : Component
{
    private float? _aspect;

    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Width over height; follows the window unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (PixelHeight <= 0 ? 1f : PixelWidth / (float)PixelHeight);
        set => _aspect = value > 0 ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }

    /// <summary>Whether this camera clears the screen before drawing.</summary>
    public bool ClearScreen { get; set; } = true;

    public int PixelWidth => App.Window.Width;

    public int PixelHeight => App.Window.Height;

    /// <summary>The first enabled camera tagged "MainCamera" (else the first enabled camera) of the current client.</summary>
    public static Camera? Main => App.Current.Drawing.MainCamera;

    /// <summary>Half the view size in world units.</summary>
    public Vector2 HalfExtents => new(OrthographicSize * Aspect, OrthographicSize);

    public Rect WorldRect
    {
        get
        {
            var c = Transform.Position;
            var h = HalfExtents;
            return new Rect(c.X - h.X, c.Y - h.Y, h.X * 2f, h.Y * 2f);
        }
    }

    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        var local = MathUtil.Rotate(world - Transform.Position, -Transform.Rotation);
        var h = HalfExtents;
        return new Vector2((local.X / (2f * h.X)) + 0.5f, (local.Y / (2f * h.Y)) + 0.5f);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(new Vector2(world.X, world.Y));
        return new Vector3(v, world.Z);
    }

    public Vector2 ViewportToWorldPoint(Vector2 viewport)
    {
        var h = HalfExtents;
        var local = new Vector2((viewport.X - 0.5f) * 2f * h.X, (viewport.Y - 0.5f) * 2f * h.Y);
        return Transform.Position + MathUtil.Rotate(local, Transform.Rotation);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => new(ViewportToWorldPoint(new Vector2(viewport.X, viewport.Y)), 0f);

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector2(v.X * PixelWidth, v.Y * PixelHeight);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => new(WorldToScreenPoint(new Vector2(world.X, world.Y)), world.Z);

    public Vector2 ScreenToWorldPoint(Vector2 screen)
        => ViewportToWorldPoint(new Vector2(PixelWidth == 0 ? 0 : screen.X / PixelWidth, PixelHeight == 0 ? 0 : screen.Y / PixelHeight));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => new(ScreenToWorldPoint(new Vector2(screen.X, screen.Y)), 0f);

    public Vector2 ScreenToViewportPoint(Vector2 screen)
        => new(PixelWidth == 0 ? 0 : screen.X / PixelWidth, PixelHeight == 0 ? 0 : screen.Y / PixelHeight);

    public Vector2 ViewportToScreenPoint(Vector2 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight);

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => PixelHeight <= 0 ? 0 : 2f * OrthographicSize / PixelHeight;

    internal override void EngineEnable() => App.Drawing.AddCamera(this);

    internal override void EngineDisable() => App.Drawing.RemoveCamera(this);
}
