using System.Numerics;

namespace Extensions;

/// <summary>Unit vectors from angles.</summary>
public static class Vector2Extensions
{
    /// <summary>Degrees to radians in single precision.</summary>
    private const float DegreesToRadians = 0.017453292f;

    /// <summary>The unit vector (cos a, sin a) of an angle in radians.</summary>
    public static Vector2 FromRadian(float radian) => new(MathF.Cos(radian), MathF.Sin(radian));

    /// <summary>The unit vector of an angle in degrees, counter-clockwise from the positive x axis.</summary>
    public static Vector2 FromDegrees(float degrees) => FromRadian(degrees * DegreesToRadians);
}
