/*
 * Builds and combines Skia paths for the painters. Every method returns a new path that the caller
 * owns and must dispose, and the input paths stay unchanged. The boolean helpers fall back to a
 * usable path when Skia returns null, while Svg throws.
 */
using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>Path constructors used by the painters.</summary>
public static class Paths
{
    public static SKPath Circle(float x, float y, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(x, y, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry, float degrees)
    {
        var p = Oval(cx, cy, rx, ry);
        p.Transform(SKMatrix.CreateRotationDegrees(degrees, cx, cy));
        return p;
    }

    public static SKPath RoundRect(float l, float t, float r, float b, float radius)
    {
        using var pb = new SKPathBuilder();
        pb.AddRoundRect(new SKRect(l, t, r, b), radius, radius, SKPathDirection.Clockwise);
        return pb.Detach();
    }

    public static SKPath Rect(float l, float t, float r, float b)
    {
        using var pb = new SKPathBuilder();
        pb.AddRect(new SKRect(l, t, r, b), SKPathDirection.Clockwise);
        return pb.Detach();
    }

    public static SKPath Svg(string data) => SKPath.ParseSvgPathData(data) ?? throw new ArgumentException("bad path: " + data);

    public static SKPath Polyline(bool close, params (float X, float Y)[] points)
    {
        using var b = new SKPathBuilder();
        // Needs at least one point; an empty array throws here.
        b.MoveTo(points[0].X, points[0].Y);
        for (var i = 1; i < points.Length; i++)
        {
            b.LineTo(points[i].X, points[i].Y);
        }

        if (close)
        {
            b.Close();
        }

        return b.Detach();
    }

    /// <summary>A closed curve through the points (Catmull-Rom turned into cubic segments).</summary>
    public static SKPath Smooth(params (float X, float Y)[] p)
    {
        using var b = new SKPathBuilder();
        var n = p.Length;
        b.MoveTo(p[0].X, p[0].Y);
        for (var i = 0; i < n; i++)
        {
            // Indexes wrap around, so the last point joins the first. For the square (0,0), (6,0),
            // (6,6), (0,6), the first segment has control points (1,-1) and (5,-1), which bulge it
            // outward.
            var p0 = p[(i - 1 + n) % n];
            var p1 = p[i];
            var p2 = p[(i + 1) % n];
            var p3 = p[(i + 2) % n];
            b.CubicTo(
                p1.X + ((p2.X - p0.X) / 6f), p1.Y + ((p2.Y - p0.Y) / 6f),
                p2.X - ((p3.X - p1.X) / 6f), p2.Y - ((p3.Y - p1.Y) / 6f),
                p2.X, p2.Y);
        }

        b.Close();
        return b.Detach();
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotationDegrees = -90f)
    {
        var pts = new (float, float)[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Tips and notches alternate: five points give ten vertices 36 degrees apart, the even
            // ones on the outer radius. At the default -90 the first tip points up.
            var a = (rotationDegrees + (i * 180f / points)) * MathF.PI / 180f;
            pts[i] = (cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        return Polyline(true, pts);
    }

    public static SKPath Union(params SKPath[] parts)
    {
        // Starts from a copy so that disposing intermediate results never touches a caller's path.
        var acc = new SKPath(parts[0]);
        for (var i = 1; i < parts.Length; i++)
        {
            // A failed union keeps what has accumulated and leaves that part out; the reference
            // check then stops the kept path from being disposed.
            var next = acc.Op(parts[i], SKPathOp.Union) ?? acc;
            if (!ReferenceEquals(next, acc))
            {
                acc.Dispose();
            }

            acc = next;
        }

        return acc;
    }

    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    /// <summary>
    /// Falls back to an empty path, where Minus falls back to a copy of a.
    /// </summary>
    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath();

    public static SKPath Transformed(SKPath p, SKMatrix m)
    {
        var c = new SKPath(p);
        c.Transform(m);
        return c;
    }
}
