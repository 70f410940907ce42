using System.Numerics;

namespace Engine.Physics;

/// <summary>A contact as seen from one side: <see cref="Collider"/> is the other shape, <see cref="OtherCollider"/> this side's.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 point, Vector2 normal)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Point = point;
        Normal = normal;
    }

    /// <summary>The shape touched.</summary>
    public Collider2D Collider { get; }

    /// <summary>The shape of the receiving object.</summary>
    public Collider2D OtherCollider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>An approximate contact point in world space.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit vector from the touched shape toward the receiver.</summary>
    public Vector2 Normal { get; }
}
