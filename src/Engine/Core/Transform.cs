/*
 * Stores position, rotation and scale relative to the parent and works out world values on each
 * read by recursing through Parent, so moving a parent moves its whole subtree with nothing cached
 * to refresh. The world setters go the other way and convert into local values. A parent link
 * lives in two places, Parent on the child and _children on the parent, and both must change
 * together. SetParent does that and also keeps the scene's root list, scene membership and active
 * state in step, while the Raw methods touch the links alone.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// 2D placement of a <see cref="GameObject"/>: parent, ordered children, local position, rotation in degrees
/// (counter-clockwise) and scale. World values are computed through the parents.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public string Name => GameObject.Name;

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    /// <summary>
    /// This is the live list, not a copy, so calling SetParent or SetSiblingIndex on a child while
    /// enumerating it invalidates the enumerator.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
        }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
        }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
        }
    }

    public Vector2 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        // Angles are summed without wrapping: a parent at 270 and a local 180 give 450.
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>
    /// Multiplied per component with rotation ignored: (2, 1) above (3, 3) gives (6, 3).
    /// </summary>
    public Vector2 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The object's +x axis in world space.</summary>
    public Vector2 Right => MathUtil.FromAngle(Rotation);

    /// <summary>The object's +y axis in world space.</summary>
    public Vector2 Up => MathUtil.FromAngle(Rotation + 90f);

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A root takes its index from the scene's root order, or 0 when it has no scene.
    /// </summary>
    public int GetSiblingIndex() => Parent is null ? (GameObject.Scene?.IndexOfRoot(GameObject) ?? 0) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }

        var list = Parent._children;
        list.Remove(this);
        // The clamp uses the list after removal, so any int is accepted. In [A, B, C], moving A to
        // 2 leaves [B, C] and inserts at the end, giving [B, C, A].
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Looks at direct children only, in sibling order, and returns the first match.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// The walk starts at this transform itself, so a transform counts as its own child. SetParent
    /// relies on that to reject parenting to itself as well as to a descendant.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: a root of its scene).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the same parent again leaves the sibling order untouched.
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException("A transform cannot become a child of its own child.");
        }

        // World values are computed through Parent, so they must be read before the link changes.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            // An object without a parent is listed by its scene as a root and has to leave that
            // list before it gets a parent.
            GameObject.Scene?.RemoveRoot(GameObject);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            GameObject.App.Scenes.SetSceneRecursive(GameObject, parent.GameObject.Scene, parent.GameObject.IsTemplate);
        }
        else
        {
            // A new root stays in its current scene. Without one, a template remains sceneless and
            // anything else goes to the creation scene.
            var scene = GameObject.Scene ?? (GameObject.IsTemplate ? null : GameObject.App.Scenes.CreationScene);
            GameObject.App.Scenes.SetSceneRecursive(GameObject, scene, GameObject.IsTemplate && scene is null);
            scene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            // These setters convert through the new Parent, so they must run after it is assigned.
            // When skipped, the local values stay and the object shifts with its new parent.
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector2.One;
            // World scale 6 under a parent scale of 2 becomes local 3. A zero parent axis yields 0
            // instead of a division by zero.
            LocalScale = new Vector2(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y);
        }

        GameObject.App.Loop.RefreshActive(GameObject);
    }

    /// <summary>A local point of this transform in world space.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        // Scale, then rotate, then offset. With position (10, 0), rotation 90 and scale 2, local
        // (1, 0) becomes (2, 0), then (0, 2), then (10, 2).
        var p = _localPosition + MathUtil.Rotate(local * _localScale, _localRotation);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        // Undoes TransformPoint in reverse order, outermost ancestor first. An axis with zero
        // scale cannot be inverted and returns 0.
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = MathUtil.Rotate(p - _localPosition, -_localRotation);
        return new Vector2(_localScale.X == 0 ? 0 : p.X / _localScale.X, _localScale.Y == 0 ? 0 : p.Y / _localScale.Y);
    }

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector2 TransformDirection(Vector2 local) => MathUtil.Rotate(local, Rotation);

    public void Translate(Vector2 delta) => Position += delta;

    public void Rotate(float degrees) => LocalRotation += degrees;

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }

    /// <summary>
    /// Changes only the two links: the child's former parent, scene and active state are not
    /// updated here.
    /// </summary>
    internal void AttachChildRaw(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void DetachFromParentRaw()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    public override string ToString() => Name;
}
