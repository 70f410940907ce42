/*
 * Maps a virtual screen into the window, turns mouse and touch input into widget events and draws
 * the canvas trees. ProcessInput converts positions to virtual units and feeds Hover, Down, Move
 * and Up; these use Raycast to find the object hit and Find to climb from it to a handler. A press
 * is remembered per pointer id in _pointers from Down to Up, so its later events reach the
 * handlers chosen at the press. Render walks the same trees in the opposite order to Raycast, so
 * what is drawn last is hit first.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI of one client: canvases over a virtual resolution (1920x1080 landscape by default) fitted into the
/// window with the same scale on both axes, centred (the backend paints the bars). Routes pointer and touch
/// input to the top-most widget under it once per frame before <c>Update</c>, and draws the canvases after
/// the world.
/// </summary>
public sealed class UiSystem
{
    /// <summary>
    /// In virtual units, so the distance in pixels grows with Scale.
    /// </summary>
    private const float DragThreshold = 8f;

    private readonly App _app;
    private readonly List<Canvas> _canvases = [];
    /// <summary>
    /// Maps a target graphic to the selectable whose tint it is drawn with.
    /// </summary>
    private readonly Dictionary<Graphic, Selectable> _tints = [];
    /// <summary>
    /// Presses in progress, keyed by finger id, with -1 for the mouse.
    /// </summary>
    private readonly Dictionary<int, PointerState> _pointers = [];
    private GameObject? _hovered;
    private int _lastWidth;
    private int _lastHeight;

    internal UiSystem(App app, int virtualWidth, int virtualHeight)
    {
        _app = app;
        SetVirtualResolution(virtualWidth, virtualHeight);
        _lastWidth = app.Window.Width;
        _lastHeight = app.Window.Height;
        // The size is also checked each time input is processed; comparing it with the last known
        // size keeps one change from being raised twice.
        app.Window.Resized += (_, _) => CheckResolution();
    }

    public int VirtualWidth { get; private set; }

    public int VirtualHeight { get; private set; }

    /// <summary>Raised on the main thread with the new window width and height.</summary>
    public event Action<int, int>? ResolutionChanged;

    /// <summary>Window pixels per virtual unit.</summary>
    public float Scale => MathF.Min(_app.Window.Width / (float)VirtualWidth, _app.Window.Height / (float)VirtualHeight);

    /// <summary>Where the virtual screen's bottom-left corner is in the window (pixels from bottom-left).</summary>
    public Vector2 Offset => new((_app.Window.Width - (VirtualWidth * Scale)) / 2f, (_app.Window.Height - (VirtualHeight * Scale)) / 2f);

    /// <summary>The virtual screen inside the window in render space (pixels, origin top-left).</summary>
    public Rect ViewportInWindow
    {
        get
        {
            var o = Offset;
            // Offset is measured from the bottom-left, yet serves here as a top-left corner
            // because the bars on opposite sides are equal. A 1920x1080 virtual screen in a
            // 1920x1200 window has scale 1 and offset (0, 60), from either edge.
            return new Rect(o.X, o.Y, VirtualWidth * Scale, VirtualHeight * Scale);
        }
    }

    public bool IsLandscape => _app.Window.Width >= _app.Window.Height;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public void SetVirtualResolution(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        VirtualWidth = width;
        VirtualHeight = height;
    }

    /// <summary>A screen point (pixels, origin bottom-left) in virtual units.</summary>
    public Vector2 ScreenToVirtual(Vector2 screen)
    {
        var s = Scale;
        var o = Offset;
        // A window with no width or height has scale 0; returning zero avoids the division.
        return s <= 0 ? Vector2.Zero : (screen - o) / s;
    }

    /// <summary>A virtual point in screen pixels (origin bottom-left).</summary>
    public Vector2 VirtualToScreen(Vector2 point) => Offset + (point * Scale);

    /// <summary>A virtual point in render space (pixels, origin top-left, y down).</summary>
    public Vector2 VirtualToRender(Vector2 point)
    {
        var s = VirtualToScreen(point);
        return new Vector2(s.X, _app.Window.Height - s.Y);
    }

    /// <summary>The top-most raycast target under a virtual point, or null.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        foreach (var canvas in SortedCanvases(topFirst: true))
        {
            var hit = RaycastIn(canvas.GameObject, point, ParentRectOf(canvas.GameObject));
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    internal void AddCanvas(Canvas c) => _canvases.Add(c);

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>
    /// A graphic has one owner, so a later selectable replaces an earlier one.
    /// </summary>
    internal void AddSelectable(Selectable s, Graphic target) => _tints[target] = s;

    internal void RemoveSelectable(Selectable s, Graphic target)
    {
        // Removes the entry only if this selectable still owns it, so a replaced owner cannot drop
        // its successor's tint.
        if (_tints.TryGetValue(target, out var owner) && owner == s)
        {
            _tints.Remove(target);
        }
    }

    private void CheckResolution()
    {
        var w = _app.Window.Width;
        var h = _app.Window.Height;
        if (w == _lastWidth && h == _lastHeight)
        {
            return;
        }

        // Stored before the event is raised, so a listener that leads back here finds nothing
        // changed.
        _lastWidth = w;
        _lastHeight = h;
        try
        {
            ResolutionChanged?.Invoke(w, h);
        }
        catch (Exception ex)
        {
            _app.Log.Exception(ex);
        }
    }

    internal void ProcessInput()
    {
        CheckResolution();
        var input = _app.Input;
        if (input.Touches.Count > 0)
        {
            foreach (var t in input.Touches)
            {
                var p = ScreenToVirtual(t.Position);
                switch (t.Phase)
                {
                    case TouchPhase.Began:
                        Down(t.FingerId, p);
                        break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary:
                        Move(t.FingerId, p);
                        break;
                    // Whatever other phase a touch reports ends its press.
                    default:
                        Up(t.FingerId, p);
                        break;
                }
            }
        }

        if (!input.MousePresent)
        {
            return;
        }

        var mouse = ScreenToVirtual(input.PointerPosition);
        // Runs before the buttons are handled, so a widget gets its enter event before a press in
        // the same frame.
        Hover(mouse);
        if (input.GetPointerButtonDown(0))
        {
            Down(-1, mouse);
        }
        else if (input.GetPointerButton(0))
        {
            Move(-1, mouse);
        }
        else if (input.GetPointerButtonUp(0))
        {
            Up(-1, mouse);
        }

        if (input.ScrollDelta != 0f && _hovered is not null)
        {
            // Climbs from the hovered object, so a scroll handler on a parent gets the wheel while
            // the pointer is over a child.
            var handler = Find<IScrollHandler>(_hovered);
            handler?.OnScroll(new PointerEventData { PointerId = -1, Position = mouse, ScrollDelta = input.ScrollDelta });
        }
    }

    private void Hover(Vector2 p)
    {
        var hit = Raycast(p);
        if (hit == _hovered)
        {
            return;
        }

        var data = new PointerEventData { PointerId = -1, Position = p };
        if (_hovered is not null && !_hovered.IsDestroyed)
        {
            // Safe runs the lambda at once, so it still reads the old _hovered; the assignment
            // below must stay after it.
            Safe(() => Find<IPointerExitHandler>(_hovered)?.OnPointerExit(data));
        }

        _hovered = hit;
        if (hit is not null)
        {
            Safe(() => Find<IPointerEnterHandler>(hit)?.OnPointerEnter(data));
        }
    }

    private void Down(int id, Vector2 p)
    {
        var hit = Raycast(p);
        var data = new PointerEventData { PointerId = id, Position = p, PressPosition = p, PressedObject = hit };
        var state = new PointerState(data, hit);
        // Recorded even when nothing was hit, so moves and the release of that press find a state
        // without handlers and reach no widget.
        _pointers[id] = state;
        if (hit is null)
        {
            return;
        }

        // Handlers are looked up once, at the press, so a drag or release still reaches them after
        // the pointer has left the widget.
        state.DownHandler = Find<IPointerDownHandler>(hit);
        state.UpHandler = Find<IPointerUpHandler>(hit);
        state.ClickHandler = Find<IPointerClickHandler>(hit);
        state.DragHandler = Find<IDragHandler>(hit);
        Safe(() => state.DownHandler?.OnPointerDown(data));
    }

    private void Move(int id, Vector2 p)
    {
        if (!_pointers.TryGetValue(id, out var state))
        {
            return;
        }

        var data = state.Data;
        // Must come before Position is overwritten, as it needs the previous position.
        data.Delta = p - data.Position;
        data.Position = p;
        if (state.DragHandler is null || data.Delta == Vector2.Zero)
        {
            return;
        }

        // Measured from the press point, not the last move. From (100, 100), a move to (105, 105)
        // is about 7.1 away and does nothing; (106, 106) is about 8.5 away and gives OnBeginDrag
        // followed by OnDrag.
        if (!data.IsDragging && Vector2.Distance(p, data.PressPosition) >= DragThreshold)
        {
            data.IsDragging = true;
            Safe(() => state.DragHandler.OnBeginDrag(data));
        }

        if (data.IsDragging)
        {
            Safe(() => state.DragHandler.OnDrag(data));
        }
    }

    private void Up(int id, Vector2 p)
    {
        // Removing the state first ends the press even if a handler fails.
        if (!_pointers.Remove(id, out var state))
        {
            return;
        }

        var data = state.Data;
        data.Delta = p - data.Position;
        data.Position = p;
        Safe(() => state.UpHandler?.OnPointerUp(data));
        if (data.IsDragging)
        {
            Safe(() => state.DragHandler?.OnEndDrag(data));
        }

        var hit = Raycast(p);
        // A click needs the release to resolve to the same click handler as the press, so pressing
        // a button's label and releasing on its icon counts. A drag cancels the click when another
        // component handled it, which keeps dragging a list by one of its buttons from clicking
        // the button.
        if (state.ClickHandler is not null && hit is not null && Find<IPointerClickHandler>(hit) == state.ClickHandler &&
            !(data.IsDragging && state.DragHandler is not null && state.DragHandler != state.ClickHandler))
        {
            Safe(() => state.ClickHandler.OnPointerClick(data));
        }
    }

    /// <summary>
    /// Returns the nearest active component of type T, going up from start. The object holding the
    /// first canvas met is still searched, and the climb stops there.
    /// </summary>
    private T? Find<T>(GameObject start)
        where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    return handler;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>
    /// A canvas below no element is laid out against the whole virtual screen.
    /// </summary>
    private Rect ParentRectOf(GameObject root)
        => root.GetComponent<UIElement>()?.ParentElement?.GetRect() ?? new Rect(0, 0, VirtualWidth, VirtualHeight);

    /// <summary>
    /// Searches depth first, last child before first and children before the object itself, the
    /// reverse of the order in which DrawTree paints them.
    /// </summary>
    private GameObject? RaycastIn(GameObject go, Vector2 p, Rect parentRect)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        var element = go.GetComponent<UIElement>();
        foreach (var g in go.GetComponents<CanvasGroup>())
        {
            // One active group that does not block raycasts takes the object and its whole subtree
            // out of the search.
            if (g.IsActiveAndEnabled && !g.BlocksRaycasts)
            {
                return null;
            }
        }

        var rect = element?.GetRect(parentRect);
        // Children of a clipping element are not visible outside it, so they must not be hit
        // there. Without clipping, a child outside its parent's rectangle can be hit.
        if (element is { ClipChildren: true } && rect is { } clip && !clip.Contains(p))
        {
            return null;
        }

        // An object without an element passes its parent's rectangle on unchanged.
        var inner = rect ?? parentRect;
        var children = go.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastIn(children[i].GameObject, p, inner);
            if (hit is not null)
            {
                return hit;
            }
        }

        if (rect is { } r && r.Contains(p))
        {
            foreach (var c in go.Components)
            {
                if (c is Graphic { RaycastTarget: true, IsActiveAndEnabled: true })
                {
                    return go;
                }
            }
        }

        return null;
    }

    internal void Render(IRenderer renderer)
    {
        if (_canvases.Count == 0)
        {
            return;
        }

        var context = new UiDrawContext(renderer, _app.FontMetrics, this);
        foreach (var canvas in SortedCanvases(topFirst: false))
        {
            DrawTree(context, canvas.GameObject, 1f, ParentRectOf(canvas.GameObject));
        }
    }

    /// <summary>
    /// Draws the object's own graphics, then its children over them. alpha is the opacity gathered
    /// from the groups above, and parentRect is the rectangle that anchors resolve against.
    /// </summary>
    private void DrawTree(UiDrawContext context, GameObject go, float alpha, Rect parentRect)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        foreach (var g in go.GetComponents<CanvasGroup>())
        {
            if (g.IsActiveAndEnabled)
            {
                // Nested groups multiply: 0.5 inside 0.5 gives 0.25, while a group that ignores
                // its parents starts again at its own 0.5.
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        var element = go.GetComponent<UIElement>();
        var inner = parentRect;
        if (element is not null)
        {
            var rect = element.GetRect(parentRect);
            inner = rect;
            foreach (var c in go.Components)
            {
                if (c is Graphic { IsActiveAndEnabled: true } graphic)
                {
                    var tint = _tints.TryGetValue(graphic, out var sel) && sel.IsActiveAndEnabled ? sel.CurrentTint : Color.White;
                    // Caught per graphic, so one that throws is logged and the rest of the tree is
                    // still drawn.
                    try
                    {
                        graphic.Draw(context, rect, tint * new Color(1f, 1f, 1f, alpha));
                    }
                    catch (Exception ex)
                    {
                        _app.Log.Exception(ex);
                    }
                }
            }

            if (element.ClipChildren)
            {
                // Pushed after the element's own graphics, so only its children are clipped. Each
                // push needs its PopClip, or the clip would stay on for whatever is drawn next.
                context.Renderer.PushClip(context.ToRender(rect));
                foreach (var child in go.Transform.ChildList)
                {
                    DrawTree(context, child.GameObject, alpha, inner);
                }

                context.Renderer.PopClip();
                return;
            }
        }

        foreach (var child in go.Transform.ChildList)
        {
            DrawTree(context, child.GameObject, alpha, inner);
        }
    }

    private List<Canvas> SortedCanvases(bool topFirst)
    {
        var list = new List<Canvas>(_canvases.Count);
        foreach (var c in _canvases)
        {
            // Leaves out canvases nested in another canvas: walking the outer tree already reaches
            // them, and listing them would draw them twice.
            if (c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null)
            {
                list.Add(c);
            }
        }

        list.Sort((a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        if (topFirst)
        {
            list.Reverse();
        }

        return list;
    }

    /// <summary>
    /// Runs a widget callback immediately and logs what it throws, so one failing handler does not
    /// stop the remaining input of the frame.
    /// </summary>
    private void Safe(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            _app.Log.Exception(ex);
        }
    }

    /// <summary>
    /// One press from Down to Up. The same Data object goes to its down, drag, up and click
    /// handlers, so they see one continuous record.
    /// </summary>
    private sealed class PointerState(PointerEventData data, GameObject? pressed)
    {
        public PointerEventData Data { get; } = data;

        public GameObject? Pressed { get; } = pressed;

        public IPointerDownHandler? DownHandler { get; set; }

        public IPointerUpHandler? UpHandler { get; set; }

        public IPointerClickHandler? ClickHandler { get; set; }

        public IDragHandler? DragHandler { get; set; }
    }
}
