/*
 * Places a rectangle in the world for contact tests by working out its centre, turned axes, half
 * sizes and upright bounds.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A rectangle that turns with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override bool IsCircle => false;

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        WorldCenter = t.TransformPoint(Offset) + WorldOffset;
        var rot = t.Rotation;
        WorldAxisX = MathUtil.FromAngle(rot);
        WorldAxisY = new Vector2(-WorldAxisX.Y, WorldAxisX.X);
        var s = t.LossyScale;
        WorldHalf = new Vector2(MathF.Abs(Size.X * s.X) / 2f, MathF.Abs(Size.Y * s.Y) / 2f);
        // Both half sizes add their reach along x, so the bounds enclose the turned box: a 2 by 2
        // box at 45 degrees gets ex = 0.71 + 0.71 = 1.41.
        var ex = (MathF.Abs(WorldAxisX.X) * WorldHalf.X) + (MathF.Abs(WorldAxisY.X) * WorldHalf.Y);
        var ey = (MathF.Abs(WorldAxisX.Y) * WorldHalf.X) + (MathF.Abs(WorldAxisY.Y) * WorldHalf.Y);
        WorldBounds = new Rect(WorldCenter.X - ex, WorldCenter.Y - ey, ex * 2f, ey * 2f);
    }
}
