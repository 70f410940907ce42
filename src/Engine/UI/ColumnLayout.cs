/*
 * Stacks children from the top edge of the padded rectangle downwards, sharing spare height among
 * flexible ones. LayoutGroup reaches Measure through PreferredSize and Arrange through Layout;
 * both take child sizes from SizeOf.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Lays the children out top to bottom.</summary>
public sealed class ColumnLayout : LayoutGroup
{
    protected override Vector2 Measure(IReadOnlyList<UIElement> children)
    {
        var width = 0f;
        var height = 0f;
        foreach (var child in children)
        {
            var s = SizeOf(child);
            height += s.Y;
            width = MathF.Max(width, s.X);
        }

        return new Vector2(width, height + (Spacing * Math.Max(0, children.Count - 1)));
    }

    protected override void Arrange(IReadOnlyList<UIElement> children, Rect inner)
    {
        var sizes = new Vector2[children.Count];
        var fixedHeight = Spacing * Math.Max(0, children.Count - 1);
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
                fixedHeight += sizes[i].Y;
            }
        }

        // With inner height 300, one fixed child of 100, two flexible ones and spacing 10,
        // fixedHeight is 120 and each share is 90. When the fixed part overflows, flexible
        // children get height 0.
        var share = flexible > 0 ? MathF.Max(0f, (inner.Height - fixedHeight) / flexible) : 0f;
        var total = fixedHeight + (share * flexible);
        var align = ChildAlignment.Point();
        var top = inner.YMax - ((inner.Height - total) * (1f - align.Y));
        for (var i = 0; i < children.Count; i++)
        {
            var h = IsFlexible(children[i]) ? share : sizes[i].Y;
            var w = StretchChildren ? inner.Width : sizes[i].X;
            var x = inner.X + ((inner.Width - w) * align.X);
            // Y points up and Put pins the bottom-left corner, so the height comes off before
            // placing and the gap after.
            top -= h;
            Put(children[i], new Vector2(x, top), new Vector2(w, h));
            top -= Spacing;
        }
    }
}
