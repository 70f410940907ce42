using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of the layout containers: places the active children of its object (those with a <see cref="UIElement"/>
/// that do not ignore layout) inside its rectangle less <see cref="Padding"/>, <see cref="Spacing"/> apart, the
/// block of children pinned at <see cref="ChildAlignment"/>. Children keep their own size unless
/// <see cref="StretchChildren"/> (cross axis) or <see cref="LayoutElement.Flexible"/> (main axis) says otherwise; a
/// child that is itself a container fitting its content takes the size of that content. Runs every late frame, and
/// at once through <see cref="Layout"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<UIElement> _children = [];

    public Insets Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>Where the block of children sits inside the padded rectangle.</summary>
    public Anchor ChildAlignment { get; set; } = Anchor.TopLeft;

    /// <summary>Children take the full inner size across the main axis.</summary>
    public bool StretchChildren { get; set; }

    /// <summary>The container's own size follows its children (for containers pinned at one anchor point).</summary>
    public bool FitContent { get; set; }

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        var element = GetComponent<UIElement>();
        if (element is null)
        {
            return;
        }

        Collect();
        if (FitContent && element.AnchorMin == element.AnchorMax)
        {
            element.SizeDelta = PreferredSize();
            Collect();
        }

        var size = element.GetRect().Size;
        var scale = Transform.LocalScale;
        if (scale.X != 0f && scale.Y != 0f)
        {
            size /= new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }

        var inner = new Rect(Padding.Left, Padding.Bottom, MathF.Max(0f, size.X - Padding.Horizontal), MathF.Max(0f, size.Y - Padding.Vertical));
        Arrange(_children, inner);
    }

    /// <summary>The size the children need, padding included.</summary>
    public Vector2 PreferredSize()
    {
        Collect();
        var content = Measure(_children);
        return new Vector2(content.X + Padding.Horizontal, content.Y + Padding.Vertical);
    }

    /// <summary>The children taking part, in sibling order.</summary>
    protected IReadOnlyList<UIElement> Children => _children;

    /// <summary>Places the children inside <paramref name="inner"/> (the container's own space, origin bottom-left).</summary>
    protected abstract void Arrange(IReadOnlyList<UIElement> children, Rect inner);

    /// <summary>The size of the block of children.</summary>
    protected abstract Vector2 Measure(IReadOnlyList<UIElement> children);

    /// <summary>A child's own size: a fitting container's content, else its rectangle's size.</summary>
    protected static Vector2 SizeOf(UIElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.GetComponent<LayoutGroup>() is { FitContent: true } group)
        {
            return group.PreferredSize();
        }

        return child.AnchorMin == child.AnchorMax ? child.SizeDelta : child.GetRect().Size;
    }

    protected static bool IsFlexible(UIElement child) => child.GetComponent<LayoutElement>() is { Flexible: true };

    /// <summary>Pins a child by its bottom-left corner at <paramref name="position"/> of the container, at a size.</summary>
    protected static void Put(UIElement child, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.Pivot = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = position;
    }

    protected internal override void LateUpdate() => Layout();

    private void Collect()
    {
        _children.Clear();
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.ActiveSelf
                && child.GameObject.GetComponent<UIElement>() is { } e
                && child.GameObject.GetComponent<LayoutElement>() is not { IgnoreLayout: true })
            {
                _children.Add(e);
            }
        }
    }
}
