using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The layout rectangle of a UI object, relative to the nearest parent element (or the virtual screen):
/// anchors (0..1 of the parent), pivot (0..1 of itself), size delta and anchored position, in virtual units
/// with the origin bottom-left and y up. The transform's local scale scales the rectangle about its pivot.
/// <see cref="ClipChildren"/> hides children outside the rectangle (scroll viewports).
/// </summary>
public sealed class UIElement : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span (the plain size when both anchors are equal).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public bool ClipChildren { get; set; }

    /// <summary>The size of the rectangle; setting it keeps the anchors.</summary>
    public Vector2 Size
    {
        get => GetRect().Size;
        set => SizeDelta = value - ((AnchorMax - AnchorMin) * ParentRect().Size);
    }

    /// <summary>Anchors the element to fill its parent, with insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1), at a size and an offset from that point.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Pins the element at a named point of its parent, at a size, offset from that point.</summary>
    public void Place(Anchor anchor, Vector2 size, Vector2 offset = default) => Place(anchor.Point(), size, offset);

    /// <summary>Fills the parent less <paramref name="insets"/>.</summary>
    public void Stretch(Insets insets) => Stretch(insets.Left, insets.Bottom, insets.Right, insets.Top);

    /// <summary>The nearest parent element, if any.</summary>
    public UIElement? ParentElement
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var e = t.GameObject.GetComponent<UIElement>();
                if (e is not null)
                {
                    return e;
                }
            }

            return null;
        }
    }

    /// <summary>The rectangle in virtual units (origin bottom-left).</summary>
    public Rect GetRect() => GetRect(ParentRect());

    /// <summary>The rectangle given the parent's rectangle (the UI passes it down while walking the tree).</summary>
    internal Rect GetRect(Rect parent)
    {
        var aMin = parent.Min + (AnchorMin * parent.Size);
        var aMax = parent.Min + (AnchorMax * parent.Size);
        var size = (aMax - aMin) + SizeDelta;
        var reference = Vector2.Lerp(aMin, aMax, Pivot);
        var pivotPos = reference + AnchoredPosition;
        var scale = Transform.LocalScale;
        size *= new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var min = pivotPos - (Pivot * size);
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    public bool Contains(Vector2 virtualPoint) => GetRect().Contains(virtualPoint);

    private Rect ParentRect()
    {
        var p = ParentElement;
        return p is not null ? p.GetRect() : new Rect(0, 0, App.Ui.VirtualWidth, App.Ui.VirtualHeight);
    }
}
