using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// The outline of a radial fill over a unit quad (0..1 on both axes, y down): the centre first, then the points
/// along the quad's edge from the start angle through the filled share, corners included.
/// </summary>
public static class RadialFill
{
    private const float StepDegrees = 5f;

    /// <param name="amount">The filled share, 0..1.</param>
    /// <param name="startDegrees">Where the fill starts: 0 = up, growing clockwise.</param>
    /// <param name="clockwise">The direction the fill sweeps in.</param>
    public static List<Vector2> Outline(float amount, float startDegrees, bool clockwise)
    {
        var points = new List<Vector2>();
        amount = Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f);
        if (amount <= 0f)
        {
            return points;
        }

        var center = new Vector2(0.5f, 0.5f);
        points.Add(center);
        var sweep = amount * 360f;
        var steps = Math.Max(1, (int)MathF.Ceiling(sweep / StepDegrees));
        var sign = clockwise ? 1f : -1f;
        for (var i = 0; i <= steps; i++)
        {
            var angle = startDegrees + (sign * sweep * i / steps);
            points.Add(EdgePoint(angle));
        }

        return points;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> (0 = up, clockwise) leaves the unit quad.</summary>
    public static Vector2 EdgePoint(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
        var scale = 0.5f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return new Vector2(0.5f, 0.5f) + (dir * scale);
    }
}
