using System.Numerics;

namespace Gameplay;

/// <summary>Line and segment intersection used by the off-screen markers.</summary>
public static class LinesIntersection
{
    private const float CoplanarTolerance = 0.0001f;
    private const float SegmentLow = 0.00001f;
    private const float SegmentHigh = 0.99999f;

    /// <summary>
    /// Crossing point of two infinite lines in 3D. False (and the zero vector) when they are
    /// parallel or do not lie in one plane.
    /// </summary>
    public static bool GetLinesIntersection(out Vector3 intersection, Line lineA, Line lineB)
    {
        var dA = lineA.B - lineA.A;
        var dB = lineB.B - lineB.A;
        var d = lineB.A - lineA.A;
        var n = Vector3.Cross(dA, dB);
        var planarFactor = Vector3.Dot(d, n);
        var lengthSquared = n.LengthSquared();
        if (MathF.Abs(planarFactor) < CoplanarTolerance && lengthSquared > CoplanarTolerance)
        {
            var s = Vector3.Dot(Vector3.Cross(d, dB), n) / lengthSquared;
            intersection = lineA.A + (dA * s);
            return true;
        }

        intersection = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// Whether two 2D segments cross. The first and last 0.00001 of each segment never count, so
    /// segments that only touch at an end point do not intersect in either mode.
    /// </summary>
    public static bool AreLinesIntersecting(
        Vector2 l1_p1, Vector2 l1_p2, Vector2 l2_p1, Vector2 l2_p2, bool shouldIncludeEndPoints)
    {
        var d1 = l1_p2 - l1_p1;
        var d2 = l2_p2 - l2_p1;
        var between = l1_p1 - l2_p1;
        var den = (d1.X * d2.Y) - (d1.Y * d2.X);
        if (den == 0)
        {
            return false;
        }

        var u = ((d1.X * between.Y) - (d1.Y * between.X)) / den;
        var v = ((between.Y * d2.X) - (between.X * d2.Y)) / den;
        return shouldIncludeEndPoints
            ? u is >= SegmentLow and <= SegmentHigh && v is >= SegmentLow and <= SegmentHigh
            : u is > SegmentLow and < SegmentHigh && v is > SegmentLow and < SegmentHigh;
    }
}
