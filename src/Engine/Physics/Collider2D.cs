using System.Numerics;

namespace Engine.Physics;

/// <summary>A contact shape on its object's layer. A trigger reports overlaps without being solid.</summary>
public abstract class Collider2D : Component
{
    [NonSerialized]
    internal int ProxyId = -1;

    [NonSerialized]
    internal Vector2 WorldCenter;

    [NonSerialized]
    internal Vector2 WorldAxisX;

    [NonSerialized]
    internal Vector2 WorldAxisY;

    [NonSerialized]
    internal Vector2 WorldHalf;

    [NonSerialized]
    internal float WorldRadius;

    [NonSerialized]
    internal Rect WorldBounds;

    [NonSerialized]
    internal Rigidbody2D? CachedBody;

    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space (turned and scaled with the object).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>
    /// A further displacement of the shape in world units, neither turned nor scaled by the
    /// object's transform: for a shape that must sit at a world position apart from the drawing
    /// (a networked replica's hit area led to where its body is now).
    /// </summary>
    public Vector2 WorldOffset { get; set; }

    public int Layer => GameObject.Layer;

    /// <summary>The body this shape moves with (on its object or a parent).</summary>
    public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>World-space bounds as of the last physics step.</summary>
    public Rect Bounds => WorldBounds;

    /// <summary>Whether a world point lies inside the shape (computed now).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        UpdateWorldShape();
        return ShapeTests.ContainsPoint(this, point);
    }

    internal abstract bool IsCircle { get; }

    internal abstract void UpdateWorldShape();

    internal override void EngineEnable() => App.Physics.AddCollider(this);

    internal override void EngineDisable() => App.Physics.RemoveCollider(this);
}
