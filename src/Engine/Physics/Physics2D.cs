/*
 * Keeps the colliders and bodies registered through AddCollider and AddBody and turns their
 * overlaps into callbacks. Step compares the pairs found now, in _next, with those of the step
 * before, in _contacts, to tell begin, stay and end apart, and only then calls components through
 * Dispatch and Send. The overlap queries read the same collider list but place each shape they
 * test afresh, so they see moves made since the last step. They filter by the mask passed in, not
 * by the layer table that Step uses.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Contacts of one client, evaluated once per physics step: bodies move by their velocities, shapes are
/// placed, a sort-and-sweep broad phase on x finds candidate pairs, exact tests confirm them, and
/// begin/stay/end (or trigger begin/stay/end) go to every enabled component of both objects.
/// Pairs need a simulated body on at least one side, layers that may touch, and different bodies.
/// </summary>
public sealed class Physics2D
{
    private readonly App _app;
    private readonly uint[] _layerMask = new uint[32];
    private readonly List<Collider2D> _colliders = [];
    private readonly List<Rigidbody2D> _bodies = [];
    private Dictionary<long, Contact> _contacts = [];
    private Dictionary<long, Contact> _next = [];
    private readonly List<(Contact Contact, int Kind)> _events = [];
    private readonly List<Component> _receivers = [];
    private int _nextProxy;

    internal Physics2D(App app)
    {
        _app = app;
        Array.Fill(_layerMask, uint.MaxValue);
    }

    /// <summary>Contacts (both kinds) that exist after the last physics step.</summary>
    public int ContactCount => _contacts.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Candidate pairs the broad phase produced in the last step.</summary>
    public int LastPairChecks { get; private set; }

    public void SetLayerCollision(int a, int b, bool collide)
    {
        // Both checks come before any change, so a bad layer leaves the table as it was. For
        // layers 2 and 5, bit 5 of entry 2 and bit 2 of entry 5 change together.
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMask[a] |= 1u << b;
            _layerMask[b] |= 1u << a;
        }
        else
        {
            _layerMask[a] &= ~(1u << b);
            _layerMask[b] &= ~(1u << a);
        }
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetLayerCollision(a, b, !ignore);

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMask[a] & (1u << b)) != 0;
    }

    /// <summary>The first enabled shape containing <paramref name="point"/> on a layer of <paramref name="layerMask"/>.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        // Shapes are tried in list order, which is by left edge as last sorted in Step, followed
        // by later arrivals; drawing order plays no part.
        foreach (var c in _colliders)
        {
            if (((1 << c.Layer) & layerMask) != 0 && c.OverlapPoint(point))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every enabled shape overlapping the circle, on a layer of <paramref name="layerMask"/>.</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = -1)
    {
        var list = new List<Collider2D>();
        foreach (var c in _colliders)
        {
            if (((1 << c.Layer) & layerMask) == 0)
            {
                continue;
            }

            // The object may have moved since the last step. Step places and sorts the shapes
            // again, so new bounds here do not upset its sweep.
            c.UpdateWorldShape();
            var hit = c.IsCircle
                ? ShapeTests.CircleCircle(center, radius, c.WorldCenter, c.WorldRadius, out _, out _)
                : ShapeTests.CircleBox(center, radius, c, out _, out _);
            if (hit)
            {
                list.Add(c);
            }
        }

        return list;
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = -1)
    {
        var all = OverlapCircleAll(center, radius, layerMask);
        return all.Count > 0 ? all[0] : null;
    }

    internal void AddCollider(Collider2D c)
    {
        // An id of zero or more marks a registered collider, which Dispatch relies on. A
        // re-enabled collider gets a new id, so its old contacts end and new ones begin.
        c.ProxyId = _nextProxy++;
        c.CachedBody = c.AttachedRigidbody;
        c.UpdateWorldShape();
        _colliders.Add(c);
    }

    /// <summary>
    /// Contacts of the collider stay in _contacts until the next Step, which finds the pairs gone
    /// and sends the end to the other side.
    /// </summary>
    internal void RemoveCollider(Collider2D c)
    {
        _colliders.Remove(c);
        c.ProxyId = -1;
    }

    internal void AddBody(Rigidbody2D body)
    {
        _bodies.Add(body);
        RefreshBodies();
    }

    internal void RemoveBody(Rigidbody2D body)
    {
        _bodies.Remove(body);
        RefreshBodies();
    }

    /// <summary>
    /// A body that comes or goes can change which body a shape belongs to, so the links are looked
    /// up again. MayTouch and Send read this cache instead of walking the parents for each pair.
    /// </summary>
    private void RefreshBodies()
    {
        foreach (var c in _colliders)
        {
            c.CachedBody = c.AttachedRigidbody;
        }
    }

    internal void Step(float dt)
    {
        foreach (var b in _bodies)
        {
            if (b.Simulated)
            {
                b.Integrate(dt);
            }
        }

        var count = _colliders.Count;
        foreach (var c in _colliders)
        {
            c.UpdateWorldShape();
        }

        // Insertion sort keeps the nearly sorted order of the last step cheap.
        for (var i = 1; i < count; i++)
        {
            var item = _colliders[i];
            var x = item.WorldBounds.X;
            var j = i - 1;
            while (j >= 0 && _colliders[j].WorldBounds.X > x)
            {
                _colliders[j + 1] = _colliders[j];
                j--;
            }

            _colliders[j + 1] = item;
        }

        _next.Clear();
        var checks = 0;
        for (var i = 0; i < count; i++)
        {
            var a = _colliders[i];
            var ab = a.WorldBounds;
            for (var j = i + 1; j < count; j++)
            {
                var b = _colliders[j];
                var bb = b.WorldBounds;
                // The list is sorted by left edge, so nothing later can reach a either. With a
                // spanning 0 to 2, a shape starting at 1 goes on to the y test and one starting at
                // 3 ends the scan.
                if (bb.X > ab.XMax)
                {
                    break;
                }

                if (bb.Y > ab.YMax || bb.YMax < ab.Y)
                {
                    continue;
                }

                checks++;
                if (!MayTouch(a, b) || !ShapeTests.Overlap(a, b, out var point, out var normal))
                {
                    continue;
                }

                // Putting the lower id first gives a pair the same key whichever shape lies
                // further left, so it is recognised from step to step. The normal is flipped to
                // match and thus points from second toward first.
                var (first, second) = a.ProxyId < b.ProxyId ? (a, b) : (b, a);
                if (first != a)
                {
                    normal = -normal;
                }

                var key = ((long)first.ProxyId << 32) | (uint)second.ProxyId;
                _next[key] = new Contact(first, second, first.IsTrigger || second.IsTrigger, point, normal);
            }
        }

        LastPairChecks = checks;
        _events.Clear();
        foreach (var (key, c) in _next)
        {
            _events.Add((c, _contacts.ContainsKey(key) ? 1 : 0));
        }

        // A lost pair is reported with its old Contact, so the end carries the point and normal of
        // the last step in which the shapes touched.
        foreach (var (key, c) in _contacts)
        {
            if (!_next.ContainsKey(key))
            {
                _events.Add((c, 2));
            }
        }

        (_contacts, _next) = (_next, _contacts);
        // Callbacks may enable or disable colliders, so they run from the queued events, after the
        // walks over _colliders and both dictionaries are done.
        foreach (var (contact, kind) in _events)
        {
            Dispatch(contact, kind);
        }

        _events.Clear();
    }

    private bool MayTouch(Collider2D a, Collider2D b)
    {
        var ba = a.CachedBody;
        var bb = b.CachedBody;
        var simA = ba is { Simulated: true };
        var simB = bb is { Simulated: true };
        if (!simA && !simB)
        {
            return false;
        }

        // A shape without a body, such as a wall, can meet a simulated body, but a body with
        // Simulated off takes its shapes out even against a simulated one.
        if ((ba is not null && !ba.Simulated) || (bb is not null && !bb.Simulated))
        {
            return false;
        }

        if (ba is not null && ba == bb)
        {
            return false;
        }

        return (_layerMask[a.Layer] & (1u << b.Layer)) != 0;
    }

    private void Dispatch(Contact c, int kind)
    {
        // A side that was disabled or destroyed since gets nothing; the other side still hears the end.
        if (c.A.ProxyId >= 0 && !c.A.IsDestroyed)
        {
            Send(c.A, c.B, c, kind, c.Normal);
        }

        if (c.B.ProxyId >= 0 && !c.B.IsDestroyed)
        {
            Send(c.B, c.A, c, kind, -c.Normal);
        }
    }

    private void Send(Collider2D self, Collider2D other, Contact c, int kind, Vector2 normal)
    {
        _receivers.Clear();
        AddReceivers(self.GameObject);
        // Components on the body's object also hear about contacts of its child shapes. When both
        // are the same object it is added once, or its components would be called twice.
        var body = self.CachedBody;
        if (body is not null && body.GameObject != self.GameObject)
        {
            AddReceivers(body.GameObject);
        }

        if (_receivers.Count == 0)
        {
            return;
        }

        var collision = c.IsTrigger ? null : new Collision2D(other, self, c.Point, normal);
        // IsActiveAndEnabled is read just before each call because an earlier receiver's callback
        // may have switched this one off.
        foreach (var r in _receivers.ToArray())
        {
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (c.IsTrigger)
                {
                    switch (kind)
                    {
                        case 0: r.OnTriggerBegin(other); break;
                        case 1: r.OnTriggerStay(other); break;
                        default: r.OnTriggerEnd(other); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case 0: r.OnContactBegin(collision!); break;
                        case 1: r.OnContactStay(collision!); break;
                        default: r.OnContactEnd(collision!); break;
                    }
                }
            }
            catch (Exception ex)
            {
                _app.Log.Exception(ex);
            }
        }
    }

    private void AddReceivers(GameObject go)
    {
        foreach (var comp in go.Components)
        {
            if (comp.EnabledState)
            {
                _receivers.Add(comp);
            }
        }
    }

    private static void CheckLayer(int layer)
    {
        // C# takes the shift count of a uint modulo 32, so layer 32 would act as layer 0 in a
        // mask.
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0..31.");
        }
    }

    private sealed record Contact(Collider2D A, Collider2D B, bool IsTrigger, Vector2 Point, Vector2 Normal);
}
