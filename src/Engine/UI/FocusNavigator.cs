using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Keyboard and gamepad navigation of a screen: the arrows (or the stick and d-pad, through the "Horizontal" and
/// "Vertical" axes) move the focus to the nearest usable widget in that direction, "Submit" (Enter, the pad's A)
/// presses the focused button or flips the focused toggle, and left and right move a focused slider. Only widgets
/// under the current page of <see cref="Pages"/> and under <see cref="SharedRoots"/> take the focus. Tab and Shift+Tab
/// (the pad's shoulder buttons, "FocusNext" and "FocusPrevious") walk them in reading order. A page that opens puts
/// the focus on its <see cref="Page.DefaultFocus"/> (its main action), so Enter presses it at once. A ring in the
/// theme's colour is drawn around the focused widget; moving the mouse hands control back to the pointer, and the
/// next navigation key brings the focus back to the page's main action.
/// </summary>
public sealed class FocusNavigator : Component
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    public const string SubmitButton = "Submit";
    public const string NextButton = "FocusNext";
    public const string PreviousButton = "FocusPrevious";

    private readonly List<Selectable> _candidates = [];
    private Vector2 _heldDirection;
    private double _nextRepeat;
    private Panel? _ring;
    private Panel? _edge;

    // Set while the focus is where the page put it and the player has not moved it: it then follows the page's main
    // action as that becomes usable (Start waits for the room service at first).
    private bool _autoFocus;
    private PageStack? _watched;

    public PageStack? Pages { get; set; }

    /// <summary>Objects whose widgets can always take the focus (a header strip over every page).</summary>
    public IReadOnlyList<GameObject> SharedRoots { get; set; } = [];

    /// <summary>While set, the navigator does nothing (a page is reading keys for its own use).</summary>
    public bool Suspended { get; set; }

    public Color RingColor { get; set; } = Color.White;

    public float RingThickness { get; set; } = 5f;

    /// <summary>A dark edge around the ring, so it reads on light and dark backgrounds alike (transparent: none).</summary>
    public Color EdgeColor { get; set; } = Color.Black.WithAlpha(0.85f);

    public float EdgeThickness { get; set; } = 3f;

    /// <summary>Seconds a held direction waits before it repeats, then the seconds between repeats.</summary>
    public float RepeatDelay { get; set; } = 0.4f;

    public float RepeatInterval { get; set; } = 0.12f;

    /// <summary>Share of a slider's range one press moves it.</summary>
    public float SliderStep { get; set; } = 0.05f;

    public Selectable? Focused { get; private set; }

    public event Action<Selectable?>? FocusChanged;

    /// <summary>The widgets that can take the focus now, in tree order.</summary>
    public IReadOnlyList<Selectable> Candidates
    {
        get
        {
            Collect();
            return _candidates;
        }
    }

    public void Focus(Selectable? selectable)
    {
        if (Focused == selectable)
        {
            return;
        }

        if (Focused is not null)
        {
            Focused.HasFocus = false;
        }

        Focused = selectable;
        if (selectable is not null)
        {
            // One highlighted widget at a time: the one the pointer rested on stops looking selected.
            foreach (var other in Candidates)
            {
                other.ClearHover();
            }

            selectable.HasFocus = true;
        }

        try
        {
            FocusChanged?.Invoke(selectable);
        }
        catch (Exception ex)
        {
            App.Log.Exception(ex);
        }
    }

    /// <summary>Moves the focus one step in a direction (x right, y up); focuses the first widget when none has it.</summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (_candidates.Count == 0)
        {
            Focus(null);
            return;
        }

        if (Focused is null || !_candidates.Contains(Focused))
        {
            Focus(First());
            return;
        }

        if (Focused is Slider slider && direction.X != 0f && direction.Y == 0f)
        {
            var step = (slider.MaxValue - slider.MinValue) * SliderStep;
            slider.Value += direction.X > 0 ? step : -step;
            return;
        }

        var from = Centre(Focused);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in _candidates)
        {
            if (candidate == Focused)
            {
                continue;
            }

            var delta = Centre(candidate) - from;
            var along = Vector2.Dot(delta, direction);
            var across = MathF.Abs((delta.X * direction.Y) - (delta.Y * direction.X));

            // Only widgets within 45 degrees of the direction: right never jumps to a row below.
            if (along <= 1f || across >= along)
            {
                continue;
            }

            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        if (best is not null)
        {
            Focus(best);
        }
    }

    /// <summary>
    /// Moves the focus to the next widget in reading order (top rows first, then from the left), or the previous one
    /// when <paramref name="forward"/> is false; wraps around at the ends.
    /// </summary>
    public void Step(bool forward)
    {
        Collect();
        if (_candidates.Count == 0)
        {
            Focus(null);
            return;
        }

        var ordered = _candidates.OrderBy(ReadingOrder).ToList();
        var at = Focused is null ? -1 : ordered.IndexOf(Focused);
        if (at < 0)
        {
            Focus(DefaultOrFirst());
            return;
        }

        Focus(ordered[(at + (forward ? 1 : ordered.Count - 1)) % ordered.Count]);
    }

    /// <summary>
    /// The current page's main action (none while it cannot be pressed), or for a page without one its first widget
    /// in reading order (the shared strips only when the page has none).
    /// </summary>
    public Selectable? DefaultOrFirst()
    {
        Collect();
        if (Pages?.Current is { } page)
        {
            // A main action that cannot be pressed yet (Start waiting for the room service) keeps the focus for itself
            // rather than handing it to another widget that Enter would press by surprise (Back).
            if (page.DefaultFocus is { } main)
            {
                return _candidates.Contains(main) ? main : null;
            }

            var own = _candidates.Where(c => c.Transform.IsChildOf(page.Transform)).OrderBy(ReadingOrder).FirstOrDefault();
            if (own is not null)
            {
                return own;
            }
        }

        return _candidates.Count == 0 ? null : First();
    }

    /// <summary>Presses the focused widget: a button clicks, a toggle flips.</summary>
    public void Submit()
    {
        switch (Focused)
        {
            case Button button when button.IsInteractable():
                button.Click();
                break;
            case Toggle toggle when toggle.IsInteractable():
                toggle.IsOn = !toggle.IsOn;
                break;
        }
    }

    protected internal override void Update()
    {
        var input = App.Input;
        WatchPages();

        if (input.MousePresent && input.PointerMoved)
        {
            _autoFocus = false;
            Focus(null);
        }

        if (Suspended)
        {
            return;
        }

        if (Focused is not null && (!Focused.IsInteractable() || !Candidates.Contains(Focused)))
        {
            Focus(null);
        }

        if (_autoFocus && DefaultOrFirst() is { } main && main != Focused)
        {
            Focus(main);
        }

        if (input.GetKeyDown(KeyCode.Tab) || input.GetButtonDown(NextButton) || input.GetButtonDown(PreviousButton))
        {
            _autoFocus = false;
            var back = input.GetButtonDown(PreviousButton) || input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            Step(!back);
            return;
        }

        var direction = Direction(input.GetAxis(HorizontalAxis), input.GetAxis(VerticalAxis));
        var now = App.Time.UnscaledTime;
        if (direction != Vector2.Zero)
        {
            if (direction != _heldDirection)
            {
                _heldDirection = direction;
                _nextRepeat = now + RepeatDelay;
                _autoFocus = false;
                if (Focused is null)
                {
                    // The first key after the pointer was used shows where the focus is rather than moving it.
                    Focus(DefaultOrFirst());
                }
                else
                {
                    Move(direction);
                }
            }
            else if (now >= _nextRepeat)
            {
                _nextRepeat = now + RepeatInterval;
                Move(direction);
            }
        }
        else
        {
            _heldDirection = Vector2.Zero;
        }

        if (input.GetButtonDown(SubmitButton))
        {
            if (Focused is null)
            {
                Focus(DefaultOrFirst());
            }
            else
            {
                Submit();
            }
        }
    }

    /// <summary>Follows the page stack: each page that opens hands the focus to its main action.</summary>
    private void WatchPages()
    {
        if (_watched == Pages)
        {
            return;
        }

        if (_watched is not null)
        {
            _watched.Changed -= OnPageChanged;
        }

        _watched = Pages;
        if (_watched is not null)
        {
            _watched.Changed += OnPageChanged;
            _autoFocus = true;
            Focus(DefaultOrFirst());
        }
    }

    private void OnPageChanged(Page? left, Page? entered)
    {
        if (entered is not null)
        {
            _autoFocus = true;
            Focus(DefaultOrFirst());
        }
    }

    protected internal override void LateUpdate()
    {
        _ring ??= CreateRing();
        if (Focused is null || Focused.IsDestroyed || !Focused.IsActiveAndEnabled)
        {
            _ring.GameObject.SetActive(false);
            _edge?.GameObject.SetActive(false);
            return;
        }

        var rect = Rect(Focused);
        var pad = RingThickness;
        var element = _ring.Element;
        element.AnchorMin = Vector2.Zero;
        element.AnchorMax = Vector2.Zero;
        element.Pivot = Vector2.Zero;
        element.AnchoredPosition = new Vector2(rect.X - pad, rect.Y - pad);
        element.SizeDelta = new Vector2(rect.Width + (2 * pad), rect.Height + (2 * pad));
        _ring.OutlineColor = RingColor;
        _ring.OutlineThickness = RingThickness;
        _ring.GameObject.SetActive(true);
        if (_edge is not null)
        {
            var edge = _edge.Element;
            edge.AnchorMin = Vector2.Zero;
            edge.AnchorMax = Vector2.Zero;
            edge.Pivot = Vector2.Zero;
            edge.AnchoredPosition = new Vector2(rect.X - pad - EdgeThickness, rect.Y - pad - EdgeThickness);
            edge.SizeDelta = new Vector2(rect.Width + (2 * (pad + EdgeThickness)), rect.Height + (2 * (pad + EdgeThickness)));
            _edge.OutlineColor = EdgeColor;
            _edge.OutlineThickness = EdgeThickness;
            _edge.GameObject.SetActive(EdgeColor.A > 0f);
        }
    }

    protected internal override void OnDestroy()
    {
        if (_watched is not null)
        {
            _watched.Changed -= OnPageChanged;
        }

        if (_ring is not null && !_ring.IsDestroyed)
        {
            GameObject.Destroy(_ring.GameObject);
        }
    }

    private static Vector2 Direction(float x, float y)
    {
        // One axis at a time: the stronger one wins, so a diagonal push still walks a grid.
        if (MathF.Abs(x) < 0.5f && MathF.Abs(y) < 0.5f)
        {
            return Vector2.Zero;
        }

        return MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0) : new Vector2(0, MathF.Sign(y));
    }

    private Panel CreateRing()
    {
        var go = new GameObject("Focus Ring");
        // Over every screen's widgets, under a scene transition's cover (which hides the scene being built).
        go.AddComponent<Canvas>().SortingOrder = 990;
        var holder = new GameObject("Ring", go.Transform);
        holder.AddComponent<UIElement>();
        var panel = holder.AddComponent<Panel>();
        panel.Color = Color.White.WithAlpha(0f);
        panel.RaycastTarget = false;
        holder.SetActive(false);
        var edgeHolder = new GameObject("Edge", go.Transform);
        edgeHolder.AddComponent<UIElement>();
        _edge = edgeHolder.AddComponent<Panel>();
        _edge.Color = Color.White.WithAlpha(0f);
        _edge.RaycastTarget = false;
        edgeHolder.SetActive(false);
        return panel;
    }

    // Reading order: top rows first, then from the left.
    private static float ReadingOrder(Selectable selectable)
    {
        var c = Centre(selectable);
        return (-c.Y * 4f) + c.X;
    }

    private Selectable? First()
    {
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in _candidates)
        {
            var score = ReadingOrder(candidate);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    private void Collect()
    {
        _candidates.Clear();
        if (Pages?.Current is { } page)
        {
            Add(page.GameObject);
        }

        foreach (var root in SharedRoots)
        {
            if (!root.IsDestroyed)
            {
                Add(root);
            }
        }
    }

    private void Add(GameObject root)
    {
        if (!root.ActiveInHierarchy)
        {
            return;
        }

        foreach (var selectable in root.GetComponentsInChildren<Selectable>())
        {
            if (selectable.Navigable && selectable.IsInteractable() && selectable.GetComponent<UIElement>() is not null)
            {
                _candidates.Add(selectable);
            }
        }
    }

    private static Rect Rect(Selectable selectable) => selectable.GetComponent<UIElement>()?.GetRect() ?? default;

    private static Vector2 Centre(Selectable selectable)
    {
        var r = Rect(selectable);
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }
}
