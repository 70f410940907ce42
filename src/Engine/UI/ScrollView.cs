using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A viewport that scrolls one content element up and down by drag and mouse wheel, for content that is laid out
/// once (a form, a text); long lists of data use <see cref="ScrollGrid"/>, which recycles its rows. Put it on the
/// viewport element; the content is pinned to the viewport's top and keeps its own height. Another element can be
/// made the content at any time (<see cref="Content"/>); it starts at the top.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    private UIElement? _content;
    private float _offset;

    /// <summary>The element that scrolls; it is re-anchored to the viewport's top, keeping its height.</summary>
    public UIElement? Content
    {
        get => _content;
        set
        {
            if (ReferenceEquals(_content, value))
            {
                return;
            }

            _content = value;
            _offset = 0f;
            if (value is not null)
            {
                var height = value.GetRect().Height;
                value.AnchorMin = new Vector2(0f, 1f);
                value.AnchorMax = Vector2.One;
                value.Pivot = new Vector2(0.5f, 1f);
                value.SizeDelta = new Vector2(0f, height);
            }

            Apply();
        }
    }

    /// <summary>Virtual units scrolled per wheel step.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Distance scrolled from the top, in virtual units (0 to <see cref="MaxOffset"/>).</summary>
    public float ScrollOffset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0f, MaxOffset);
            Apply();
        }
    }

    public float MaxOffset => _content is null || _content.IsDestroyed ? 0f : MathF.Max(0f, _content.GetRect().Height - Viewport.GetRect().Height);

    private UIElement Viewport => GetComponent<UIElement>() ?? GameObject.AddComponent<UIElement>();

    public void OnBeginDrag(PointerEventData data)
    {
    }

    public void OnDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ScrollOffset += data.Delta.Y;
    }

    public void OnEndDrag(PointerEventData data)
    {
    }

    public void OnScroll(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ScrollOffset -= data.ScrollDelta * WheelStep;
    }

    protected internal override void Awake() => Viewport.ClipChildren = true;

    /// <summary>Keeps the offset inside the range when the content or the viewport changed size.</summary>
    protected internal override void LateUpdate()
    {
        if (_content is not null && _offset > MaxOffset)
        {
            ScrollOffset = _offset;
        }
    }

    private void Apply()
    {
        if (_content is not null && !_content.IsDestroyed)
        {
            _content.AnchoredPosition = new Vector2(_content.AnchoredPosition.X, _offset);
        }
    }
}
