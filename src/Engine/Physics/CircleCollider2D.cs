/*
 * Places a circle in the world for contact tests.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override bool IsCircle => true;

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        WorldCenter = t.TransformPoint(Offset) + WorldOffset;
        var s = t.LossyScale;
        // The shape stays round under uneven scale by taking the larger factor: radius 0.5 at
        // scale (2, -3) gives 1.5.
        WorldRadius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        WorldBounds = new Rect(WorldCenter.X - WorldRadius, WorldCenter.Y - WorldRadius, WorldRadius * 2f, WorldRadius * 2f);
    }
}
