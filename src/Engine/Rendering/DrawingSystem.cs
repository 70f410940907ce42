/*
 * Keeps the lists of sprites, cameras, animators, emitters and trails that are registered through
 * the Add and Remove methods, and turns them into renderer calls. Simulate advances animators
 * first, then emitters, then trails. Render sorts a copy of the camera list by depth, and for each
 * camera gathers the visible items into one shared buffer, sorts them by layer, order and
 * sequence, and draws them from back to front; the UI follows on top. Buffered items refer to the
 * lists by index, so the lists must not change while a camera is being drawn.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The drawable parts of one client: sprite renderers, cameras, animators and particle emitters.
/// <see cref="Simulate"/> advances animation once per frame; <see cref="Render"/> walks the world and the UI
/// and emits draw commands without changing anything.
/// </summary>
public sealed class DrawingSystem
{
    private readonly App _app;
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<SpriteAnimator> _animators = [];
    private readonly List<ParticleEmitter> _emitters = [];
    private readonly List<TrailRenderer> _trails = [];
    /// <summary>
    /// Grows with every AddSprite and breaks ties between sprites of equal layer and order. The
    /// place in _sprites cannot do that, because RemoveSprite reorders the list.
    /// </summary>
    private long _nextSequence;
    /// <summary>
    /// Scratch buffer reused by all cameras and frames to avoid allocating. Only the first n
    /// entries filled by the current RenderCamera call are valid; the rest are leftovers.
    /// </summary>
    private DrawItem[] _items = new DrawItem[256];
    private readonly List<Camera> _cameraOrder = [];
    private static readonly Comparison<Camera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    internal DrawingSystem(App app)
    {
        _app = app;
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

    public int SpriteCount => _sprites.Count;

    /// <summary>Sprites emitted in the last render (after culling).</summary>
    public int LastDrawnSprites { get; private set; }

    /// <summary>The colour used when no camera clears the screen.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>
    /// Returns the first registered camera tagged "MainCamera", otherwise the first registered
    /// camera, or null when there is none. Depth plays no part.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (c.GameObject.Tag == "MainCamera")
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    internal void AddSprite(SpriteRenderer s)
    {
        // The slot is the sprite's index in _sprites, which lets RemoveSprite find it without a
        // search. A sprite added again gets a new sequence, so it draws above older ones of equal
        // layer and order.
        s.DrawSlot = _sprites.Count;
        s.DrawSequence = _nextSequence++;
        _sprites.Add(s);
    }

    internal void RemoveSprite(SpriteRenderer s)
    {
        var slot = s.DrawSlot;
        // A stale slot, or one now held by another sprite, means this sprite is not registered
        // here, so a second removal does nothing.
        if (slot < 0 || slot >= _sprites.Count || _sprites[slot] != s)
        {
            return;
        }

        // Fills the gap with the last sprite instead of shifting the tail: removing slot 1 of 4
        // moves the sprite from slot 3 to slot 1. When s is itself the last one, the slot written
        // here is overwritten by the -1 below, so that assignment has to come last.
        var last = _sprites[^1];
        _sprites[slot] = last;
        last.DrawSlot = slot;
        _sprites.RemoveAt(_sprites.Count - 1);
        s.DrawSlot = -1;
    }

    internal void AddCamera(Camera c) => _cameras.Add(c);

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddAnimator(SpriteAnimator a) => _animators.Add(a);

    internal void RemoveAnimator(SpriteAnimator a) => _animators.Remove(a);

    internal void AddEmitter(ParticleEmitter e) => _emitters.Add(e);

    internal void RemoveEmitter(ParticleEmitter e) => _emitters.Remove(e);

    internal void AddTrail(TrailRenderer t) => _trails.Add(t);

    internal void RemoveTrail(TrailRenderer t) => _trails.Remove(t);

    internal void Simulate(float dt)
    {
        var unscaled = _app.Time.UnscaledDeltaTime;
        // Indexing with Count read on each pass tolerates a Tick that adds or removes animators,
        // where a foreach would throw. An exception is logged per animator, so the others still
        // advance.
        for (var i = 0; i < _animators.Count; i++)
        {
            try
            {
                _animators[i].Tick(dt, unscaled);
            }
            catch (Exception ex)
            {
                _app.Log.Exception(ex);
            }
        }

        for (var i = 0; i < _emitters.Count; i++)
        {
            _emitters[i].Simulate(dt);
        }

        var now = _app.Time.FrameTime;
        for (var i = 0; i < _trails.Count; i++)
        {
            _trails[i].Simulate(now);
        }
    }

    /// <summary>Draws the world through every enabled camera (by depth), then the UI.</summary>
    public void Render(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var width = _app.Window.Width;
        var height = _app.Window.Height;
        // Sorting a copy leaves _cameras in registration order, which MainCamera relies on for its
        // fallback.
        var cameras = _cameraOrder;
        cameras.Clear();
        cameras.AddRange(_cameras);
        cameras.Sort(ByDepth);
        // The camera with the lowest depth decides the frame's clear colour, if it clears at all.
        // Later clearing cameras paint a rectangle over the whole window instead, which covers
        // what earlier cameras drew.
        var clear = cameras.Count > 0 && cameras[0].ClearScreen ? cameras[0].BackgroundColor : ClearColor;
        renderer.BeginFrame(width, height, clear);
        LastDrawnSprites = 0;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (i > 0 && cameras[i].ClearScreen)
            {
                renderer.DrawRectangle(new Rect(0, 0, width, height), cameras[i].BackgroundColor);
            }

            RenderCamera(renderer, cameras[i], width, height);
        }

        _app.Ui.Render(renderer);
        renderer.EndFrame();
    }

    private void RenderCamera(IRenderer renderer, Camera camera, int width, int height)
    {
        // Either value at zero would leave View with a zero or infinite scale, so the camera draws
        // nothing.
        if (height <= 0 || camera.OrthographicSize <= 0)
        {
            return;
        }

        var view = new View(camera, width, height);
        var cull = camera.WorldRect;
        var n = 0;
        for (var i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            var sprite = s.Sprite;
            if (sprite is null || s.Color.A <= 0f)
            {
                continue;
            }

            var t = s.Transform;
            var pos = t.Position;
            var scale = t.LossyScale;
            var size = sprite.Size;
            // The reach in each direction is the longer scaled side in full, not half of it, since
            // the pivot need not be central. A 2 by 1 sprite at scale 1 has r = 2; at x = 13 with
            // the view ending at 10 it is skipped, because 13 - 2 > 10.
            var r = MathF.Max(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y));
            if (pos.X + r < cull.X || pos.X - r > cull.XMax || pos.Y + r < cull.Y || pos.Y - r > cull.YMax)
            {
                continue;
            }

            EnsureItems(n + 1);
            _items[n++] = new DrawItem(s.SortingLayer, s.SortingOrder, s.DrawSequence, i, DrawKind.Sprite);
        }

        for (var i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            if (e.ParticleCount == 0)
            {
                continue;
            }

            EnsureItems(n + 1);
            // Sequences near long.MaxValue put effects above sprites of equal layer and order.
            // With 2 emitters and 3 trails, the emitters get MaxValue - 2 and - 1, and the trails
            // MaxValue - 5 to - 3, so trails lie between sprites and particles.
            _items[n++] = new DrawItem(e.SortingLayer, e.SortingOrder, long.MaxValue - _emitters.Count + i, i, DrawKind.Particles);
        }

        for (var i = 0; i < _trails.Count; i++)
        {
            var t = _trails[i];
            if (t.PointCount < 2)
            {
                continue;
            }

            EnsureItems(n + 1);
            _items[n++] = new DrawItem(t.SortingLayer, t.SortingOrder, long.MaxValue - _emitters.Count - _trails.Count + i, i, DrawKind.Trail);
        }

        Array.Sort(_items, 0, n, DrawItemComparer.Instance);
        for (var k = 0; k < n; k++)
        {
            ref readonly var item = ref _items[k];
            switch (item.Kind)
            {
                case DrawKind.Particles:
                    DrawParticles(renderer, _emitters[item.Index], view);
                    break;
                case DrawKind.Trail:
                    DrawTrail(renderer, _trails[item.Index], view);
                    break;
                default:
                    DrawSprite(renderer, _sprites[item.Index], view);
                    // Summed over all cameras, so a sprite seen by two cameras counts twice.
                    LastDrawnSprites++;
                    break;
            }
        }
    }

    private static void DrawSprite(IRenderer renderer, SpriteRenderer s, in View view)
    {
        var sprite = s.Sprite!;
        var t = s.Transform;
        var scale = t.LossyScale;
        // Negative scale is taken as a mirror: the size uses the absolute value, and the sign
        // toggles the flip flags below, so FlipX together with a negative x scale cancels out.
        var size = new Vector2(MathF.Abs(scale.X) * sprite.Rect.Width / sprite.PixelsPerUnit, MathF.Abs(scale.Y) * sprite.Rect.Height / sprite.PixelsPerUnit) * view.Scale;
        var flipX = s.FlipX ^ (scale.X < 0);
        var flipY = s.FlipY ^ (scale.Y < 0);
        var pivot = sprite.Pivot;
        // Mirroring moves the pivot to the other side of the quad, so 0.25 becomes 0.75 and the
        // sprite flips about its own position.
        var px = flipX ? 1f - pivot.X : pivot.X;
        var py = flipY ? 1f - pivot.Y : pivot.Y;
        // The pivot counts up from the bottom while the origin counts down from the top: pivot (0,
        // 0) on a 100 by 50 quad gives origin (0, 50).
        var origin = new Vector2(px * size.X, (1f - py) * size.Y);
        // SpriteDraw turns clockwise, hence the sprite's rotation is subtracted: 30 degrees under
        // an unrotated camera is passed as -30.
        renderer.DrawSprite(new SpriteDraw(sprite.Texture, sprite.Rect, view.ToScreen(t.Position), size, origin, view.Rotation - t.Rotation, s.Color, flipX, flipY));
    }

    private void DrawTrail(IRenderer renderer, TrailRenderer trail, View view)
        => trail.Draw(renderer, view.ToScreen, view.Scale, _app.Time.FrameTime);

    private static void DrawParticles(IRenderer renderer, ParticleEmitter e, in View view)
    {
        var sprite = e.Sprite;
        foreach (ref readonly var p in e.Particles)
        {
            // Size is the side of a square for sprites, whatever the shape of the source region,
            // and the diameter for circles.
            var size = e.SizeAt(p) * view.Scale;
            var color = e.ColorAt(p);
            var at = view.ToScreen(p.Position);
            if (sprite is null)
            {
                renderer.DrawCircle(at, size / 2f, color);
            }
            else
            {
                renderer.DrawSprite(new SpriteDraw(sprite.Texture, sprite.Rect, at, new Vector2(size, size), new Vector2(size / 2f, size / 2f), view.Rotation - p.Rotation, color));
            }
        }
    }

    private void EnsureItems(int n)
    {
        // Doubling keeps regrowth rare; Array.Resize copies the items gathered so far.
        if (n > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(n, _items.Length * 2));
        }
    }

    private readonly struct View
    {
        private readonly Vector2 _center;
        private readonly Vector2 _half;

        public View(Camera camera, int width, int height)
        {
            _center = camera.Transform.Position;
            Rotation = camera.Transform.Rotation;
            // OrthographicSize is half the visible height in world units: size 5 in a 1080 pixel
            // high window gives 108 pixels per unit.
            Scale = height / (2f * camera.OrthographicSize);
            _half = new Vector2(width / 2f, height / 2f);
        }

        public float Scale { get; }

        public float Rotation { get; }

        public Vector2 ToScreen(Vector2 world)
        {
            // Moves the point relative to the camera, undoes the camera's rotation and scales to
            // pixels. The y axis is then flipped: at 108 pixels per unit and height 1080, a point
            // one unit above the centre lands at y = 540 - 108 = 432.
            var local = MathUtil.Rotate(world - _center, -Rotation) * Scale;
            return new Vector2(_half.X + local.X, _half.Y - local.Y);
        }
    }

    private enum DrawKind
    {
        Sprite,
        Particles,
        Trail,
    }

    private readonly struct DrawItem(int layer, int order, long sequence, int index, DrawKind kind)
    {
        public readonly int Layer = layer;
        public readonly int Order = order;
        public readonly long Sequence = sequence;
        public readonly int Index = index;
        public readonly DrawKind Kind = kind;
    }

    private sealed class DrawItemComparer : IComparer<DrawItem>
    {
        public static readonly DrawItemComparer Instance = new();

        /// <summary>
        /// Array.Sort is not stable, so the sequence has to settle equal layers and orders, or
        /// overlapping items could swap between frames.
        /// </summary>
        public int Compare(DrawItem a, DrawItem b)
        {
            var c = a.Layer.CompareTo(b.Layer);
            if (c != 0)
            {
                return c;
            }

            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
