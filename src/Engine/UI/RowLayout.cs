/*
 * Measures and places children in one horizontal row. Measure adds up the widths and takes the
 * tallest height, while Arrange gives flexible children equal shares of the width left over and
 * aligns the row inside the given rectangle.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Lays the children out left to right.</summary>
public sealed class RowLayout : LayoutGroup
{
    protected override Vector2 Measure(IReadOnlyList<UIElement> children)
    {
        var width = 0f;
        var height = 0f;
        foreach (var child in children)
        {
            var s = SizeOf(child);
            width += s.X;
            height = MathF.Max(height, s.Y);
        }

        return new Vector2(width + (Spacing * Math.Max(0, children.Count - 1)), height);
    }

    protected override void Arrange(IReadOnlyList<UIElement> children, Rect inner)
    {
        var sizes = new Vector2[children.Count];
        var fixedWidth = Spacing * Math.Max(0, children.Count - 1);
        var flexible = 0;
        for (var i = 0; i < children.Count; i++)
        {
            sizes[i] = SizeOf(children[i]);
            if (IsFlexible(children[i]))
            {
                flexible++;
            }
            else
            {
                fixedWidth += sizes[i].X;
            }
        }

        // With an inner width of 300, spacing 10 and three children, one fixed at 100, the fixed
        // part is 120 and the two flexible ones get 90 each. If the fixed part already exceeds the
        // width, the share is 0.
        var share = flexible > 0 ? MathF.Max(0f, (inner.Width - fixedWidth) / flexible) : 0f;
        var total = fixedWidth + (share * flexible);
        var align = ChildAlignment.Point();
        var x = inner.X + ((inner.Width - total) * align.X);
        for (var i = 0; i < children.Count; i++)
        {
            var w = IsFlexible(children[i]) ? share : sizes[i].X;
            var h = StretchChildren ? inner.Height : sizes[i].Y;
            var y = inner.Y + ((inner.Height - h) * align.Y);
            Put(children[i], new Vector2(x, y), new Vector2(w, h));
            x += w + Spacing;
        }
    }
}
