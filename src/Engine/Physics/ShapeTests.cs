/*
 * Tells whether two shapes overlap, and if so where and in which direction, from the world
 * centres, axes and sizes that UpdateWorldShape must have filled in beforehand. Overlap picks the
 * routine for the two kinds of shape. Edges that just touch count as overlapping, and point and
 * normal carry meaning only when the result is true.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Overlap tests between world shapes (circles and turned boxes) updated for the current step.</summary>
internal static class ShapeTests
{
    public static bool ContainsPoint(Collider2D c, Vector2 p)
    {
        if (c.IsCircle)
        {
            return Vector2.DistanceSquared(p, c.WorldCenter) <= c.WorldRadius * c.WorldRadius;
        }

        // Measuring the offset along the box's own axes turns this into a test against an upright
        // box.
        var d = p - c.WorldCenter;
        return MathF.Abs(Vector2.Dot(d, c.WorldAxisX)) <= c.WorldHalf.X && MathF.Abs(Vector2.Dot(d, c.WorldAxisY)) <= c.WorldHalf.Y;
    }

    /// <summary>True when the shapes overlap; <paramref name="normal"/> points from <paramref name="b"/> toward <paramref name="a"/>.</summary>
    public static bool Overlap(Collider2D a, Collider2D b, out Vector2 point, out Vector2 normal)
    {
        if (a.IsCircle && b.IsCircle)
        {
            return CircleCircle(a.WorldCenter, a.WorldRadius, b.WorldCenter, b.WorldRadius, out point, out normal);
        }

        if (a.IsCircle)
        {
            return CircleBox(a.WorldCenter, a.WorldRadius, b, out point, out normal);
        }

        if (b.IsCircle)
        {
            // CircleBox gives the normal from box a toward circle b, the reverse of what Overlap
            // promises.
            var hit = CircleBox(b.WorldCenter, b.WorldRadius, a, out point, out normal);
            normal = -normal;
            return hit;
        }

        return BoxBox(a, b, out point, out normal);
    }

    public static bool CircleCircle(Vector2 ca, float ra, Vector2 cb, float rb, out Vector2 point, out Vector2 normal)
    {
        var d = ca - cb;
        var dist2 = d.LengthSquared();
        var r = ra + rb;
        if (dist2 > r * r)
        {
            point = default;
            normal = default;
            return false;
        }

        var dist = MathF.Sqrt(dist2);
        // Centres that coincide give no direction, so a fixed one replaces a division by zero.
        normal = dist > 1e-6f ? d / dist : Vector2.UnitY;
        point = cb + (normal * rb);
        return true;
    }

    /// <summary>Circle against a turned box; the normal points from the box toward the circle.</summary>
    public static bool CircleBox(Vector2 center, float radius, Collider2D box, out Vector2 point, out Vector2 normal)
    {
        var d = center - box.WorldCenter;
        var lx = Vector2.Dot(d, box.WorldAxisX);
        var ly = Vector2.Dot(d, box.WorldAxisY);
        // Clamping in box space finds the box's nearest point. With half sizes 2 and 1 and the
        // centre at (3, 0) it is (2, 0), so a radius of 1 or more hits.
        var cx = Math.Clamp(lx, -box.WorldHalf.X, box.WorldHalf.X);
        var cy = Math.Clamp(ly, -box.WorldHalf.Y, box.WorldHalf.Y);
        var closest = box.WorldCenter + (box.WorldAxisX * cx) + (box.WorldAxisY * cy);
        var delta = center - closest;
        var dist2 = delta.LengthSquared();
        if (dist2 > radius * radius)
        {
            point = default;
            normal = default;
            return false;
        }

        point = closest;
        if (dist2 > 1e-12f)
        {
            normal = delta / MathF.Sqrt(dist2);
        }
        else
        {
            // Centre inside the box: push out along the nearest face.
            var px = box.WorldHalf.X - MathF.Abs(lx);
            var py = box.WorldHalf.Y - MathF.Abs(ly);
            // In a box with half sizes 2 and 1, a centre at (1.5, 0) is 0.5 from the x face and 1
            // from the y face, so the normal is +X. Zero counts as positive because Sign(0) would
            // give a zero normal.
            normal = px < py ? box.WorldAxisX * MathF.Sign(lx == 0 ? 1 : lx) : box.WorldAxisY * MathF.Sign(ly == 0 ? 1 : ly);
        }

        return true;
    }

    /// <summary>Separating-axis test of two turned boxes; the normal points from <paramref name="b"/> toward <paramref name="a"/>.</summary>
    public static bool BoxBox(Collider2D a, Collider2D b, out Vector2 point, out Vector2 normal)
    {
        var d = a.WorldCenter - b.WorldCenter;
        var best = float.MaxValue;
        normal = Vector2.UnitY;
        Span<Vector2> axes = [a.WorldAxisX, a.WorldAxisY, b.WorldAxisX, b.WorldAxisY];
        foreach (var axis in axes)
        {
            var ra = Project(a, axis);
            var rb = Project(b, axis);
            var dist = Vector2.Dot(d, axis);
            var overlap = ra + rb - MathF.Abs(dist);
            // One axis with a gap proves the boxes apart. Otherwise the least overlap sets the
            // normal: upright boxes of half size 1, with centres 1.5 apart on x, overlap by 0.5 on
            // x and 2 on y, so x wins.
            if (overlap < 0f)
            {
                point = default;
                return false;
            }

            if (overlap < best)
            {
                best = overlap;
                normal = dist >= 0 ? axis : -axis;
            }
        }

        point = (a.WorldCenter + b.WorldCenter) / 2f;
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis, which must be a unit vector.
    /// </summary>
    private static float Project(Collider2D box, Vector2 axis)
        => (MathF.Abs(Vector2.Dot(box.WorldAxisX, axis)) * box.WorldHalf.X) + (MathF.Abs(Vector2.Dot(box.WorldAxisY, axis)) * box.WorldHalf.Y);
}
