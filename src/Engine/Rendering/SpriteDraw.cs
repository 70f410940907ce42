using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One textured quad in render space (pixels, origin top-left, y down).
/// The quad of <see cref="Size"/> is placed so that the point <see cref="Origin"/> (in pixels from its top-left)
/// sits at <see cref="Position"/>, then turned by <see cref="Rotation"/> degrees clockwise about that point.
/// <see cref="Texture"/> null draws a plain quad of <see cref="Color"/>.
/// <see cref="RadialFill"/> below 1 draws only that share of the quad, as a pie swept from
/// <see cref="RadialStart"/> degrees (0 = up, clockwise) in the direction of <see cref="RadialClockwise"/>.
/// </summary>
public readonly record struct SpriteDraw(
    Texture2D? Texture,
    Rect Source,
    Vector2 Position,
    Vector2 Size,
    Vector2 Origin,
    float Rotation,
    Color Color,
    bool FlipX = false,
    bool FlipY = false,
    float RadialFill = 1f,
    float RadialStart = 0f,
    bool RadialClockwise = true);
